#!/usr/bin/env python3
"""Checks that the content generators still write the committed content.

Every generator (tools/art, tools/content, tools/pinyin) runs on a fresh copy of the repository's tools/ and
content/, each copy its own, so no generator sees what another wrote and the order they run in does not matter.
A file a generator writes must then equal the committed one. Where bytes differ, JSON files (templates, assets,
the story, the language tables) are compared as data, so key order and layout do not count; the order of a
list does. A file a generator writes that is not committed is a difference too.

Run from anywhere: python3 tools/check_generated.py [--jobs N] [--keep] [WORD...]
It prints each difference and exits 1 when there is one; --keep leaves the copies of the differing generators
for a look; words pick the generators whose file names hold one. Only Python's standard library is used; the pinyin table reads the Unicode Han database of the
Debian package "unicode-data" (/usr/share/unicode).
"""

import argparse
import concurrent.futures
import json
import os
import shutil
import subprocess
import sys
import tempfile
import time

REPO = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GENERATOR_FOLDERS = ["tools/art", "tools/content", "tools/pinyin"]

# Files a generator writes that are committed as edited after it ran, each with why the generator does not
# write them so.
NOT_REPRODUCED = {
}


def generators():
    found = []
    for folder in GENERATOR_FOLDERS:
        for name in sorted(os.listdir(os.path.join(REPO, folder))):
            if name.startswith("make_") and name.endswith(".py"):
                found.append(folder + "/" + name)
    return found


def same_data(written, committed):
    try:
        return json.loads(written.decode("utf-8")) == json.loads(committed.decode("utf-8"))
    except (UnicodeDecodeError, ValueError):
        return False


def differences(copy):
    """The files of the copy's content/ that the generator changed or added, each with what is wrong."""
    found = []
    content = os.path.join(copy, "content")
    for root, _, files in os.walk(content):
        for name in files:
            path = os.path.join(root, name)
            rel = os.path.relpath(path, copy).replace(os.sep, "/")
            committed = os.path.join(REPO, rel)
            if not os.path.exists(committed):
                found.append((rel, "written but not committed"))
                continue
            mine, theirs = os.stat(path), os.stat(committed)
            if mine.st_mtime_ns == theirs.st_mtime_ns and mine.st_size == theirs.st_size:
                continue  # copied and never written
            with open(path, "rb") as f:
                written = f.read()
            with open(committed, "rb") as f:
                expected = f.read()
            if written == expected or same_data(written, expected):
                continue
            if rel in NOT_REPRODUCED:
                continue
            found.append((rel, "differs from the committed file (%d bytes written, %d committed)" % (len(written), len(expected))))
    return found


def run(generator, scratch, keep):
    copy = tempfile.mkdtemp(prefix=os.path.basename(generator)[:-3] + "-", dir=scratch)
    shutil.copytree(os.path.join(REPO, "tools"), os.path.join(copy, "tools"))
    shutil.copytree(os.path.join(REPO, "content"), os.path.join(copy, "content"))
    started = time.monotonic()
    done = subprocess.run([sys.executable, generator], cwd=copy, capture_output=True, text=True)
    seconds = time.monotonic() - started
    if done.returncode != 0:
        found = [("(the generator)", "failed with exit code %d:\n%s" % (done.returncode, (done.stdout + done.stderr).strip()))]
    else:
        found = differences(copy)
    if not (keep and found):
        shutil.rmtree(copy, ignore_errors=True)
    return generator, seconds, found, copy


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--jobs", type=int, default=os.cpu_count() or 2, help="generators run at once")
    parser.add_argument("--keep", action="store_true", help="keep the copies of the generators that differ")
    parser.add_argument("only", nargs="*", help="run only the generators whose file names contain one of these words")
    args = parser.parse_args()
    chosen = [g for g in generators() if not args.only or any(word in g for word in args.only)]
    scratch = tempfile.mkdtemp(prefix="check-generated-")
    failed = 0
    try:
        with concurrent.futures.ThreadPoolExecutor(max_workers=max(1, args.jobs)) as pool:
            for generator, seconds, found, copy in pool.map(lambda g: run(g, scratch, args.keep), chosen):
                print("%-45s %5.1fs  %s" % (generator, seconds, "differs" if found else "same"))
                for rel, what in found:
                    print("    %s: %s" % (rel, what))
                if found:
                    failed += 1
                    if args.keep:
                        print("    kept in " + copy)
    finally:
        if not args.keep:
            shutil.rmtree(scratch, ignore_errors=True)
    if failed:
        print("%d generator(s) no longer write the committed content: make the change in the generator and run it"
              " (or, for a file it cannot write so, list it in NOT_REPRODUCED with the reason)" % failed)
        return 1
    print("every generator writes the committed content")
    return 0


if __name__ == "__main__":
    sys.exit(main())
