#!/usr/bin/env bash
# The bot's skill: one run from the main menu per seed, headless, at the default reaction time
# (or the one given), each in a fresh data folder. Prints each run and then the median distance
# and the deaths per kilometre (a run ends at its third death: two revives for coins, then home).
# usage: bench/bot-skill.sh [RUNS] [REACTION_SECONDS]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-20}; reaction=${2:-0.2}
dotnet build src/Zorvek -c Release -v q -nologo >/dev/null
out=$(mktemp -d)
for seed in $(seq 1 "$runs"); do
  dotnet src/Zorvek/bin/Release/net10.0/Zorvek.dll --headless --autoplay --autoplay-runs 1 \
    --bot-reaction "$reaction" --seed "$seed" --frames 5000000 --report \
    --data-dir "$out/$seed" --server-url http://127.0.0.1:9/zorvek/ | tail -1 > "$out/$seed.json" &
  if (( seed % 4 == 0 )); then wait; fi
done
wait
python3 - "$out" "$runs" <<'PY'
import json, sys, statistics
out, runs = sys.argv[1], int(sys.argv[2])
d, deaths = [], 0
for s in range(1, runs + 1):
    r = json.load(open(f"{out}/{s}.json"))
    d.append(r["best_distance"]); deaths += r["deaths"]
    print(f"seed {s:2}: {r['best_distance']:8.1f} m, {r['deaths']} deaths, {r['frames']} frames")
print(f"median {statistics.median(d):.0f} m, mean {statistics.mean(d):.0f} m, best {max(d):.0f} m, worst {min(d):.0f} m; "
      f"{deaths} deaths over {sum(d)/1000:.2f} km = {deaths / (sum(d)/1000):.2f} deaths per km")
PY
