#!/usr/bin/env bash
# Process start to the first frame drawn and to the main menu, in the window, for one or more game
# executables run in turn (so a busy machine disturbs each alike). Prints each run and the medians.
# Usage: xvfb-run -a -s "-screen 0 1280x720x24" bench/firstframe.sh [RUNS] [GAME...]
#   GAME defaults to a published build made here (dotnet publish -r linux-x64, ReadyToRun).
set -euo pipefail
runs=${1:-5}
shift || true
root=$(cd "$(dirname "$0")/.." && pwd)
games=("$@")
if [ ${#games[@]} -eq 0 ]; then
  out=$(mktemp -d)
  dotnet publish "$root/src/Zorvek" -c Release -r linux-x64 -o "$out" -v q -nologo >/dev/null
  games=("$out/Zorvek")
fi
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
declare -A first menu
for ((i = 0; i < runs; i++)); do
  for g in "${games[@]}"; do
    rm -rf "$data/run"
    line=$("$g" --data-dir "$data/run" --frames 200 --report 2>/dev/null | tail -1)
    f=$(grep -o '"first_frame_ms":[0-9.]*' <<<"$line" | cut -d: -f2)
    m=$(grep -o '"main_menu_ms":[0-9.]*' <<<"$line" | cut -d: -f2 || true)
    first[$g]="${first[$g]:-} $f"; menu[$g]="${menu[$g]:-} ${m:-0}"
    echo "run $((i + 1)) $g: first frame $f ms, main menu ${m:-?} ms"
  done
done
median() { printf '%s\n' $@ | sort -n | awk '{a[NR]=$1} END {print (NR % 2 ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2)}'; }
for g in "${games[@]}"; do echo "median $g: first frame $(median ${first[$g]}) ms, main menu $(median ${menu[$g]}) ms"; done
