#!/usr/bin/env python3
"""Records the stage graph each save version was released with: content/Settings/StageGraphReleases.json.

A save names its place by stage and scene ("CurrentStageName", "CurrentStageSceneName") and "StageSave.json" marks
reached stages and scenes by the same names, so a save written by a build can only be read at its place by a later
build whose stage graph still holds that place, or whose save upgrade moves it there. This file keeps, for each save
version, every stage (stage lines and free stages) with its scenes in order; the content build's check compares it
with today's graph and with the upgrade rules of content/Settings/SaveUpgrade.json.

The version in work is SaveUpgrade.json's "saveDataVersion". Its entry follows today's graph: a stage or scene added
is added to it, and one that is gone stays recorded (a save of that version may stand there), so the content check
asks for the upgrade rule that maps it. Entries of earlier versions are kept as they are. When the save version is
raised, the next run of this script starts a new entry for it from today's graph.

Run from anywhere: python3 tools/content/make_stage_graph_record.py
The first entry was recorded from the content of the build that released it:
python3 tools/content/make_stage_graph_record.py --graph-from OLD_CHECKOUT/content --version 1.3
"""

import argparse
import json
import os

REPO = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
CONTENT = os.path.join(REPO, "content")
RECORD = os.path.join(CONTENT, "Settings", "StageGraphReleases.json")
RULES = os.path.join(CONTENT, "Settings", "SaveUpgrade.json")
STAGE_TYPES = ("StageLine", "FreeStage")

NOTE = ("Written by tools/content/make_stage_graph_record.py: the stages and scenes each save version was released "
        "with. The content build fails when a recorded scene or stage is gone from today's graph, or from the next "
        "version's, without an upgrade rule in SaveUpgrade.json that maps it.")


def asset_name(address):
    return os.path.splitext(os.path.basename(address))[0]


def graph_of(content):
    """Every stage of the content by name, with its scenes' names in order (none for a free stage)."""
    stages = {}
    for root, _, files in os.walk(content):
        for name in sorted(files):
            if not name.endswith(".asset"):
                continue
            with open(os.path.join(root, name), encoding="utf-8") as f:
                try:
                    data = json.load(f)
                except ValueError:
                    continue
            if not isinstance(data, dict) or data.get("$type") not in STAGE_TYPES:
                continue
            scenes = [asset_name(s["$asset"]) for s in data.get("sceneList", []) if isinstance(s, dict) and "$asset" in s]
            stages[asset_name(name)] = scenes
    return dict(sorted(stages.items()))


def merged(recorded, today):
    """The recorded stages with today's added: a recorded scene keeps its place, a new one follows."""
    stages = {name: list(scenes) for name, scenes in recorded.items()}
    for name, scenes in today.items():
        kept = stages.setdefault(name, [])
        for scene in scenes:
            if scene not in kept:
                kept.append(scene)
    return dict(sorted(stages.items()))


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--graph-from", default=CONTENT, help="the content folder whose stage graph is recorded")
    parser.add_argument("--version", help="the save version to record it under (SaveUpgrade.json's by default)")
    args = parser.parse_args()

    with open(RULES, encoding="utf-8") as f:
        version = args.version or json.load(f)["saveDataVersion"]
    releases = []
    if os.path.exists(RECORD):
        with open(RECORD, encoding="utf-8") as f:
            releases = json.load(f).get("releases", [])
    today = graph_of(args.graph_from)
    entry = next((r for r in releases if r["saveDataVersion"] == version), None)
    if entry is None:
        releases.append({"saveDataVersion": version, "stages": today})
    else:
        entry["stages"] = merged(entry["stages"], today)

    with open(RECORD, "w", encoding="utf-8") as f:
        json.dump({"note": NOTE, "releases": releases}, f, ensure_ascii=False, indent=2)
        f.write("\n")


if __name__ == "__main__":
    main()
