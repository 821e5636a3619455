#!/usr/bin/env bash
# Runs the desktop frame-time benchmark on a virtual X screen (software OpenGL) and prints its figures,
# each beside a plain MonoGame window drawing the same number of quads in one batch.
# Usage: benchmarks/KelpMoa.Benchmarks.Desktop/run-under-xvfb.sh [frames]   (busy scene beside plain MonoGame quads)
#        benchmarks/KelpMoa.Benchmarks.Desktop/run-under-xvfb.sh battle [frames]   (20 v 20 battle beside plain MonoGame quads)
set -euo pipefail
cd "$(dirname "$0")/../.."

command -v Xvfb >/dev/null || { echo "Xvfb is missing: apt-get install -y xvfb libgl1-mesa-dri" >&2; exit 1; }
display_file=$(mktemp)
Xvfb -displayfd 3 -screen 0 720x1280x24 -nolisten tcp 3>"$display_file" >/dev/null 2>&1 &
xvfb_pid=$!
trap 'kill "$xvfb_pid" 2>/dev/null || true; rm -f "$display_file"' EXIT
for _ in $(seq 1 50); do [[ -s "$display_file" ]] && break; sleep 0.2; done
[[ -s "$display_file" ]] || { echo "Xvfb did not start" >&2; exit 1; }

DISPLAY=":$(head -n1 "$display_file")" dotnet run -c Release --project benchmarks/KelpMoa.Benchmarks.Desktop -- "$@"
