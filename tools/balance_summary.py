#!/usr/bin/env python3
"""Sums autoplay reports up per stage, or (--progress FOLDER) says how many runs each role needed per stage
and what gold the roles held after 5, 10 and 20 runs beside the next training level's cost."""
import glob, json, os, re, sys
from collections import defaultdict
from statistics import median

def runs_of(path):
    try:
        return json.load(open(path))["runs"]
    except (OSError, ValueError, KeyError):
        return None

if sys.argv[1] == "--progress":
    needed = defaultdict(list)
    roles = defaultdict(dict)
    for path in glob.glob(os.path.join(sys.argv[2], "role*-run*.json")):
        role, run = map(int, re.search(r"role(\d+)-run(\d+)", path).groups())
        roles[role][run] = (runs_of(path) or [None])[0]
    for role, played in sorted(roles.items()):
        since, line, cleared = 0, [], set()
        for run in sorted(played):
            record = played[run]
            # Only a first clear counts: the last stage stays the one offered, and is won again and again.
            if record and record["result"] == "won" and record["stage"] not in cleared:
                cleared.add(record["stage"])
                line.append(f"stage {record['stage']} in {run - since}")
                needed[record["stage"]].append(run - since)
                since = run
        print(f"role {role}: {len(played)} runs; " + ", ".join(line))
    for stage, counts in sorted(needed.items()):
        print(f"stage {stage}: cleared by {len(counts)} roles, runs needed {sorted(counts)}, over 5: {sum(c > 5 for c in counts)}")
    print("| after runs | roles | median gold | median gold after the town's training | its next training level's cost | median stage reached |")
    print("|---|---|---|---|---|---|")
    for after in (5, 10, 20):
        records = [played[after] for played in roles.values() if played.get(after)]
        nexts = [played[after + 1] for played in roles.values() if played.get(after + 1)]
        if records:
            trained = f"{median(r['goldBefore'] for r in nexts):.0f} | {median(r['trainingCost'] for r in nexts):.0f}" if nexts else "- | -"
            print(f"| {after} | {len(records)} | {median(r['goldAfter'] for r in records):.0f} | {trained} | {median(r['stage'] for r in records):.0f} |")
    sys.exit(0)

by_stage = defaultdict(list)
missing = 0
for path in sys.argv[1:]:
    runs = runs_of(path)
    if not runs:
        missing += 1
        continue
    for record in runs:
        by_stage[record["stage"]].append(record)
print("| stage | runs | cleared | reached the boss | layers reached | gold per run | gold per game minute | fights won / lost |")
print("|---|---|---|---|---|---|---|---|")
for stage, records in sorted(by_stage.items()):
    n = len(records)
    cleared = sum(r["result"] == "won" for r in records)
    boss = sum(r["layersReached"] >= r["layerCount"] for r in records)
    layers = sum(r["layersReached"] for r in records) / n
    gold = sum(r["goldAfter"] - r["goldBefore"] for r in records) / n
    minutes = sum(r["gameSeconds"] for r in records) / 60
    per_minute = sum(r["goldAfter"] - r["goldBefore"] for r in records) / minutes if minutes else 0
    won = sum(r["fightsWon"] for r in records) / n
    lost = sum(r["fightsLost"] for r in records) / n
    print(f"| {stage} | {n} | {100 * cleared / n:.0f} % | {100 * boss / n:.0f} % | {layers:.1f} / {records[0]['layerCount']} | {gold:+.0f} | {per_minute:+.1f} | {won:.1f} / {lost:.1f} |")
if missing:
    print(f"{missing} runs left no report (stuck or failed: see their .log)")
