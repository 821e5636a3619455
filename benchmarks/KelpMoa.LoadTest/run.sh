#!/usr/bin/env bash
# Runs the load test against a fresh server on loopback. Each side holds one socket per session,
# so the open-file limit is raised as far as the hard limit allows.
set -euo pipefail
cd "$(dirname "$0")"
ulimit -n "$(ulimit -Hn)" 2>/dev/null || true
dotnet run -c Release -- "$@"
