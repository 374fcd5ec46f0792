#!/usr/bin/env python3
"""Sums the counters of every TRX file in a folder into one line: 'N passed, N failed, N skipped'.
Names after the folder are the test projects expected there; one without results counts as a failure."""
import glob, os, sys
import xml.etree.ElementTree as ET

folder = sys.argv[1]
expected = sys.argv[2:]
passed = failed = skipped = 0
files = glob.glob(os.path.join(folder, "**", "*.trx"), recursive=True)
for path in files:
    root = ET.parse(path).getroot()
    counters = next(root.iter("{http://microsoft.com/schemas/VisualStudio/TeamTest/2010}Counters"), None)
    if counters is None:
        continue
    passed += int(counters.get("passed", 0))
    failed += int(counters.get("failed", 0)) + int(counters.get("error", 0)) + int(counters.get("timeout", 0)) + int(counters.get("aborted", 0))
    skipped += int(counters.get("notExecuted", 0))
found = {os.path.splitext(os.path.basename(p))[0] for p in files}
for name in expected:
    if name not in found:
        print(f"{name}: no test results (did it crash?)", file=sys.stderr)
        failed += 1
print(f"{passed} passed, {failed} failed, {skipped} skipped")
