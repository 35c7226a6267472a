#!/usr/bin/env bash
# Real play by the bot in the window, one theme after another, each beside the bare instanced
# draw of as many cubes as the game's frame drew (the cubes bench, run straight after in the
# same virtual display). Under a virtual display: xvfb-run -a -s "-screen 0 1280x720x24" bench/botplay.sh
# usage: bench/botplay.sh [FRAMES]
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-3000}
dotnet build src/Zorvek -c Release -v q -nologo >/dev/null
dotnet build bench/Zorvek.Bench -c Release -v q -nologo >/dev/null
for env in 0 1 2 3; do
  data=$(mktemp -d)
  game=$(dotnet src/Zorvek/bin/Release/net10.0/Zorvek.dll --autoplay --env "$env" --frames "$frames" --report \
    --data-dir "$data" --server-url http://127.0.0.1:9/zorvek/ 2>/dev/null | tail -1)
  cubes=$(python3 -c 'import json,sys; print(json.loads(sys.argv[1])["mesh_renderers"])' "$game")
  bare=$(dotnet bench/Zorvek.Bench/bin/Release/net10.0/Zorvek.Bench.dll --scene cubes --count "$cubes" --frames 1200 2>/dev/null | tail -1)
  python3 - "$env" "$game" "$bare" <<'PY'
import json, sys
env, g, b = sys.argv[1], json.loads(sys.argv[2]), json.loads(sys.argv[3])
print(f"theme {env}: bot play median {g['median_ms']} ms, p99 {g['p99_ms']} ms, {g['alloc_bytes_per_frame']} B/frame, "
      f"{g['mesh_renderers']} cubes, {g['distance']} m; bare instanced draw median {b['median_ms']} ms, p99 {b['p99_ms']} ms; "
      f"ratio {g['median_ms'] / b['median_ms']:.2f} (median), {g['p99_ms'] / b['p99_ms']:.2f} (p99)")
PY
done
# Headless: frames per second and allocation of real play, and the start to the main menu.
data=$(mktemp -d)
start=$(date +%s.%N)
head=$(dotnet src/Zorvek/bin/Release/net10.0/Zorvek.dll --headless --autoplay --frames 20000 --report --seed 3 \
  --data-dir "$data" --server-url http://127.0.0.1:9/zorvek/ 2>/dev/null | tail -1)
end=$(date +%s.%N)
python3 - "$head" "$start" "$end" <<'PY'
import json, sys
h, t = json.loads(sys.argv[1]), float(sys.argv[3]) - float(sys.argv[2])
print(f"headless bot play: {h['frames']} frames in {t:.1f} s wall ({h['frames']/t:.0f} fps including start-up), "
      f"median {h['median_ms']} ms ({1000/h['median_ms']:.0f} fps), p99 {h['p99_ms']} ms, {h['alloc_bytes_per_frame']} B/frame; "
      f"main menu after {h['main_menu_ms']} ms; {h['runs']} runs, {h['deaths']} deaths, best {h['best_distance']} m")
PY
