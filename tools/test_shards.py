#!/usr/bin/env python3
"""Splits a test project's classes between shards by their measured time, and reads the shards' results back.

    python3 tools/test_shards.py plan TIMINGS SHARDS        one dotnet test filter per shard, one a line
    python3 tools/test_shards.py timings TIMINGS RESULTS.trx [MORE.trx ...]
                                                            writes each class's measured seconds into TIMINGS
    python3 tools/test_shards.py check RESULTS.trx [MORE.trx ...]
                                                            fails when a test case ran in two of them

TIMINGS holds one class a line: its seconds, a tab, its full name. A shard's filter names its classes; the last
filter takes every class the others do not name, so a class the timings do not know yet (a new one) still runs,
once. Classes whose names contain one another share a shard, so no test case matches two shards' names.
"""
import sys
import xml.etree.ElementTree as ET
from collections import defaultdict

NS = {"t": "http://microsoft.com/schemas/VisualStudio/TeamTest/2010"}


def read_timings(path):
    timings = {}
    try:
        with open(path, encoding="utf-8") as f:
            for line in f:
                line = line.rstrip("\n")
                if not line or line.startswith("#"):
                    continue
                seconds, name = line.split("\t", 1)
                timings[name] = float(seconds)
    except FileNotFoundError:
        pass
    return timings


def pattern(name):
    # A class's test cases are named "Namespace.Class.Method"; the point keeps "FooTests" from naming "FooTestsMore".
    return name + "."


def groups(names):
    """Classes whose patterns one another's names contain, as one group each."""
    parent = {n: n for n in names}

    def root(n):
        while parent[n] != n:
            parent[n] = parent[parent[n]]
            n = parent[n]
        return n

    for a in names:
        for b in names:
            if a != b and pattern(a) in pattern(b):
                parent[root(a)] = root(b)
    found = defaultdict(list)
    for n in names:
        found[root(n)].append(n)
    return list(found.values())


def plan(timings, shards):
    if shards <= 1 or not timings:
        return [""]
    split = groups(sorted(timings))
    # No more shards than groups, so that every shard runs a measured class (a shard that ran nothing fails).
    shards = min(shards, len(split))
    loads = [0.0] * shards
    members = [[] for _ in range(shards)]
    # Longest first, each to the lightest shard so far.
    for group in sorted(split, key=lambda g: (-sum(timings[n] for n in g), g[0])):
        lightest = min(range(shards), key=lambda i: (loads[i], i))
        loads[lightest] += sum(timings[n] for n in group)
        members[lightest].extend(group)
    # The lightest shard also takes the classes nobody measured yet: it runs whatever the others leave.
    rest = min(range(shards), key=lambda i: (loads[i], i))
    order = [i for i in range(shards) if i != rest] + [rest]
    filters = []
    for i in order[:-1]:
        filters.append("|".join("FullyQualifiedName~" + pattern(n) for n in sorted(members[i])))
    others = sorted(n for i in order[:-1] for n in members[i])
    filters.append("&".join("FullyQualifiedName!~" + pattern(n) for n in others))
    return filters


def results(path):
    root = ET.parse(path).getroot()
    classes = {}
    for test in root.iterfind(".//t:TestDefinitions/t:UnitTest", NS):
        method = test.find("t:TestMethod", NS)
        if method is not None:
            classes[test.get("id")] = method.get("className", "")
    for result in root.iterfind(".//t:Results/t:UnitTestResult", NS):
        yield classes.get(result.get("testId"), ""), result.get("testName", "?"), seconds(result.get("duration", "0:0:0"))


def seconds(duration):
    h, m, s = duration.split(":")
    return int(h) * 3600 + int(m) * 60 + float(s)


def write_timings(path, trx_files):
    measured = defaultdict(float)
    for trx in trx_files:
        for name, _, took in results(trx):
            if name:
                measured[name] += took
    with open(path, "w", encoding="utf-8") as f:
        f.write("# seconds\tclass (written by tools/test_shards.py timings from a run's results; test.sh --refresh-timings)\n")
        for name in sorted(measured):
            f.write(f"{measured[name]:.2f}\t{name}\n")
    print(f"wrote the times of {len(measured)} classes to {path}")


def check(trx_files):
    # Shards, not runs: a theory's cases may share a name within one shard.
    ran = defaultdict(set)
    for trx in trx_files:
        for name, test, _ in results(trx):
            ran[(name, test)].add(trx)
    twice = sorted(k for k, shards in ran.items() if len(shards) > 1)
    for name, test in twice:
        print(f"ran in more than one shard: {test}")
    return 1 if twice else 0


def main(argv):
    if len(argv) >= 3 and argv[0] == "plan":
        shards = int(argv[2])
        for line in plan(read_timings(argv[1]), shards):
            print(line)
        return 0
    if len(argv) >= 3 and argv[0] == "timings":
        write_timings(argv[1], argv[2:])
        return 0
    if len(argv) >= 2 and argv[0] == "check":
        return check(argv[1:])
    print(__doc__.strip(), file=sys.stderr)
    return 2


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
