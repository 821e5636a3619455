#!/usr/bin/env bash
# Runs the load test against the echo ceiling and then a fresh server, both on loopback. Each side holds
# one socket per session, so the open-file limit is raised as far as the hard limit allows.
# To keep server and bots apart: taskset -c 8-14 run.sh --server-cpus 0-7 ... pins the server (and the
# echo ceiling) to CPUs 0-7 and the bots to 8-14.
set -euo pipefail
cd "$(dirname "$0")"
ulimit -n "$(ulimit -Hn)" 2>/dev/null || true
dotnet run -c Release -- "$@"
