#!/usr/bin/env python3
"""Prints each failed test of one or more test-result (.trx) files: its name, its message and the top of its stack.

    python3 tools/test_failures.py RESULTS.trx [MORE.trx ...] [--stack-lines N]

Prints nothing for a run without failures; exits 0 either way (the test run's own status says whether it failed),
or 2 when a file cannot be read.
"""
import sys
import xml.etree.ElementTree as ET

NS = {"t": "http://microsoft.com/schemas/VisualStudio/TeamTest/2010"}


def failures(path):
    root = ET.parse(path).getroot()
    for result in root.iterfind(".//t:Results/t:UnitTestResult", NS):
        if result.get("outcome") != "Failed":
            continue
        message = result.findtext("t:Output/t:ErrorInfo/t:Message", default="", namespaces=NS)
        stack = result.findtext("t:Output/t:ErrorInfo/t:StackTrace", default="", namespaces=NS)
        yield result.get("testName", "?"), message.strip(), stack.rstrip()


def main(argv):
    stack_lines = 12
    paths = []
    args = iter(argv)
    for arg in args:
        if arg == "--stack-lines":
            stack_lines = int(next(args))
        else:
            paths.append(arg)
    if not paths:
        print(__doc__.strip(), file=sys.stderr)
        return 2
    for path in paths:
        try:
            found = list(failures(path))
        except (OSError, ET.ParseError) as e:
            print(f"cannot read the test results {path}: {e}", file=sys.stderr)
            return 2
        for name, message, stack in found:
            print(f"[FAILED] {name}")
            for line in message.splitlines() or ["(no message)"]:
                print(f"    {line}")
            lines = [line.strip() for line in stack.splitlines() if line.strip()]
            for line in lines[:stack_lines]:
                print(f"      {line}")
            if len(lines) > stack_lines:
                print(f"      ... {len(lines) - stack_lines} more stack lines")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
