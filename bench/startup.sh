#!/usr/bin/env bash
# The game's start to the main menu, headless, with the game's own leaderboard server (the default
# server URL) and without it (a server URL set, so nothing starts). Prints each run and the medians.
# Usage: bench/startup.sh [RUNS]   (default 10 of each, alternating)
set -euo pipefail
runs=${1:-10}
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet build -c Release "$root/src/Zorvek" -v q -nologo >/dev/null
game="$root/src/Zorvek/bin/Release/net10.0/Zorvek"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
# A first start makes the settings and the databases, so every measured start finds them.
"$game" --headless --frames 120 --data-dir "$data" >/dev/null
"$game" --headless --frames 120 --data-dir "$data" --server-url http://127.0.0.1:9/zorvek/ >/dev/null

measure() { "$game" --headless --frames 120 --report --data-dir "$data" "$@" | tail -1 | grep -o '"main_menu_ms":[0-9.]*' | cut -d: -f2; }
with=(); without=()
for ((i = 0; i < runs; i++)); do
  with+=("$(measure)")
  without+=("$(measure --server-url http://127.0.0.1:9/zorvek/)")
  echo "run $((i + 1)): with server ${with[-1]} ms, without ${without[-1]} ms"
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print (NR % 2 ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2)}'; }
echo "median to the main menu: with server $(median "${with[@]}") ms, without $(median "${without[@]}") ms"
