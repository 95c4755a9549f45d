#!/usr/bin/env python3
"""Writes the developer pinyin table (content/Developer/PinyinTable.asset) from the Unicode Han database.

Source: Unihan_Readings.txt (field kMandarin) and Unihan_IRGSources.txt (field kIRG_GSource), as the Debian package
"unicode-data" installs them under /usr/share/unicode (bzip2-compressed). Only the build machine of a developer who
regenerates the table needs the package; the game's build reads the written asset.

The characters are those of GB 2312 (source "G0"), the simplified set; each stands under its first (simplified
Chinese) kMandarin reading. An entry is the syllable in lower case without tone ("ü" written "v"), padded with
blanks to 6 characters, ":", then the characters in GB 2312 order, so the common ones (level 1) come first.
Entries are in alphabetical order of the syllable.
"""

import argparse
import bz2
import json
import os
import unicodedata

DEFAULT_SOURCE = "/usr/share/unicode"
HERE = os.path.dirname(os.path.abspath(__file__))
DEFAULT_OUTPUT = os.path.join(HERE, "..", "..", "content", "Developer", "PinyinTable.asset")


def open_text(folder, name):
    path = os.path.join(folder, name)
    if os.path.exists(path):
        return open(path, encoding="utf-8")
    return bz2.open(path + ".bz2", "rt", encoding="utf-8")


def read_field(folder, name, field):
    values = {}
    with open_text(folder, name) as lines:
        for line in lines:
            if line.startswith("#") or not line.strip():
                continue
            code, key, value = line.rstrip("\n").split("\t", 2)
            if key == field:
                values[chr(int(code[2:], 16))] = value
    return values


def toneless(reading):
    # Tone marks go; the diaeresis of "ü" stays long enough to become "v".
    decomposed = unicodedata.normalize("NFD", reading.lower()).replace("u\u0308", "v")
    return "".join(ch for ch in decomposed if not unicodedata.combining(ch))


def build(folder):
    readings = read_field(folder, "Unihan_Readings.txt", "kMandarin")
    sources = read_field(folder, "Unihan_IRGSources.txt", "kIRG_GSource")
    table = {}
    for ch, source in sources.items():
        if not source.startswith("G0-") or ch not in readings:
            continue
        syllable = toneless(readings[ch].split()[0])
        table.setdefault(syllable, []).append((source, ch))
    entries = []
    for syllable in sorted(table):
        chars = "".join(ch for _, ch in sorted(table[syllable]))
        entries.append(syllable.ljust(6) + ":" + chars)
    return entries


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--source", default=DEFAULT_SOURCE, help="folder with the Unihan files")
    parser.add_argument("--output", default=DEFAULT_OUTPUT)
    args = parser.parse_args()
    entries = build(args.source)
    with open(args.output, "w", encoding="utf-8", newline="\n") as out:
        json.dump({"$type": "PinyinTable", "codes": entries}, out, ensure_ascii=False, indent=2)
        out.write("\n")
    print("%d entries, %d characters -> %s" % (len(entries), sum(len(e) - 7 for e in entries), os.path.normpath(args.output)))


if __name__ == "__main__":
    main()
