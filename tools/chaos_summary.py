#!/usr/bin/env python3
"""Sums chaos sessions by the screen or dialog open at each interruption: chaos_summary.py RUN..., where each
RUN names RUN.json (the --report), RUN.exit (the exit code) and RUN.log (the output with the gold line)."""
import json, re, sys
from collections import defaultdict

rows = defaultdict(lambda: [0, 0, 0])
total = defaultdict(int)
problems = []
for run in sys.argv[1:]:
    try:
        report = json.load(open(run + ".json"))
        chaos = report["chaos"]
    except (OSError, ValueError, KeyError, TypeError):
        problems.append(f"{run}: no report")
        continue
    total["processes"] += 1
    for key in ("interruptions", "restarts", "survived", "stuck", "refused"):
        total[key] += chaos[key]
    for screen, counts in chaos["byScreen"].items():
        row = rows[screen]
        row[0] += counts["interruptions"]; row[1] += counts["stuck"]; row[2] += counts["refused"]
    gold = re.search(r"^chaos: gold (-?\d+) on the server, (-?\d+) in the report$", open(run + ".log", errors="replace").read(), re.M)
    if not gold or gold[1] != gold[2]:
        problems.append(f"{run}: gold " + (f"{gold[1]} on the server, {gold[2]} in the report" if gold else "not reported"))
        total["gold unequal"] += 1
    status = open(run + ".exit").read().strip()
    if status != "0" or chaos["stuck"] or chaos["refused"]:
        problems.append(f"{run} (seed {report['seed']}): exit {status}, {chaos['stuck']} stuck, {chaos['refused']} refused")

width = max([len(s) for s in rows] + [len("screen or dialog")])
print(f"{'screen or dialog':<{width}}  interruptions  stuck  refused")
for screen, (count, stuck, refused) in sorted(rows.items(), key=lambda item: (-item[1][0], item[0])):
    print(f"{screen:<{width}}  {count:>13}  {stuck:>5}  {refused:>7}")
print(f"{'total':<{width}}  {total['interruptions']:>13}  {total['stuck']:>5}  {total['refused']:>7}")
print(f"{total['processes']} processes; {total['restarts']} restarts, {total['interruptions'] - total['restarts']} cuts; "
      f"{total['survived']} survived; gold unequal in {total['gold unequal']}")
for problem in problems:
    print("  " + problem)
