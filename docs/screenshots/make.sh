#!/usr/bin/env bash
# Regenerates the README's screenshots by playing the real game under Xvfb with input scripts.
#
#   docs/screenshots/make.sh            # every shot
#   docs/screenshots/make.sh menu-en    # only the shots whose names start with these words
#
# Needs the .NET SDK, xvfb-run, curl, md5sum and python3. Each shot gets a fresh data folder; the
# leaderboard shots use a standalone server on a free loopback port with a few users in it.
# Timing is by frame, and the window's frames are real time, so a very slow machine may catch a
# panel mid-slide: look at the PNGs and run that shot again.
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
work="$(mktemp -d)"
jobs_at_once="${JOBS:-4}"
prefix='ShotsPrefix-0123456789a'   # 23 characters, shared by the shots' server and games
suffix='ShotsSuffix-012'           # 15 characters
server_pid=""
trap '[[ -n "$server_pid" ]] && kill "$server_pid" 2>/dev/null; rm -rf "$work"' EXIT

dotnet build "$repo/src/Zorvek" -v q -nologo >/dev/null
dotnet build "$repo/src/Zorvek.Server" -v q -nologo >/dev/null

selected=("$@")
is_selected() {
    [[ ${#selected[@]} -eq 0 ]] && return 0
    local w
    for w in "${selected[@]}"; do [[ "$1" == "$w"* ]] && return 0; done
    return 1
}

# A player record that has finished the tutorial, so a run goes straight to the open track.
trained_record() {
    local dir="$1"
    dotnet run --no-build --project "$repo/src/Zorvek" -- --headless --data-dir "$dir" --frames 30 >/dev/null 2>&1
    python3 - "$dir/gdata/zorvek.dat" <<'PY'
import struct, sys, zlib
path = sys.argv[1]
b = bytearray(open(path, 'rb').read())
length = struct.unpack_from('<i', b, 6)[0]
payload = b[10:10 + length]
# The record ends with: trained (bool), training count (i32), flag count (i32), the flags (bools).
for count in range(64):
    at = len(payload) - count - 9
    if at < 0: break
    tc, fc = struct.unpack_from('<ii', payload, at + 1)
    if tc == count and fc == count and payload[at] in (0, 1):
        payload[at] = 1
        for i in range(count): payload[at + 9 + i] = 1
        break
else:
    sys.exit('the player record does not end as expected')
out = b[:10] + payload
out += struct.pack('<I', zlib.crc32(bytes(out)) & 0xffffffff)
open(path, 'wb').write(out)
PY
}

# shot NAME FRAMES SCRIPT [game flags...]: SCRIPT is the input script, \n between lines.
# A name given as NAME:trained starts from a record past the tutorial.
shot() {
    local name="$1" frames="$2" script="$3"; shift 3
    local trained=""
    [[ "$name" == *:trained ]] && { trained=1; name="${name%:trained}"; }
    is_selected "$name" || return 0
    local dir="$work/$name"
    mkdir -p "$dir"
    [[ -n "$trained" ]] && trained_record "$dir/data"
    printf '%b\n' "$script" > "$dir/input.txt"
    if xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project "$repo/src/Zorvek" -- \
        --data-dir "$dir/data" --frames "$frames" --input "$dir/input.txt" \
        --screenshot "$here/$name.png" "$@" > "$dir/log.txt" 2>&1; then
        echo "made $name.png"
    else
        echo "FAILED $name (log: $dir/log.txt)"; cat "$dir/log.txt" | tail -5
    fi
}

throttle() { while (( $(jobs -rp | wc -l) >= jobs_at_once )); do sleep 0.5; done; }

# The leaderboard: a standalone server on a free loopback port, with a page's worth of runners.
port="$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')"
base="http://127.0.0.1:$port/zorvek/"
dotnet run --no-build --project "$repo/src/Zorvek.Server" -- --db "$work/board.db" \
    --urls "http://127.0.0.1:$port" --hash-prefix "$prefix" --hash-suffix "$suffix" > "$work/server.log" 2>&1 &
server_pid=$!
disown "$server_pid"   # not one of the shots: neither throttle nor wait counts it
for _ in $(seq 60); do curl -sf "${base}health" >/dev/null && break; sleep 0.5; done
post() { curl -sf -X POST --data-urlencode "web_data=$2" "$base$1" >/dev/null; }
for entry in "Ava Stone:4820" "Kian:3975" "Darya 77:3410" "Milo Park:2890" "Sara Naderi:2455" \
             "Omid:1980" "Lena K:1620" "Parsa:1205" "Noor:860" "Theo Grant:540" "Yas:310"; do
    name="${entry%%:*}"; distance="${entry##*:}"
    hash="$(printf '%s' "$prefix$name$suffix" | md5sum | cut -c1-32)"
    post register_user/ "{\"username\":\"$name\",\"hash\":\"$hash\"}"
    post update_my_user/ "{\"username\":\"$name\",\"hash\":\"$hash\",\"distance\":$distance}"
done
online=(--server-url "$base" --hash-prefix "$prefix" --hash-suffix "$suffix")
en=(--label-language en)

# Reference points (1280x720) of the main menu's buttons.
settings="1120 160"; store="1120 251"; upgrades="1120 343"; leaderboard="1120 434"; worlds="1120 525"
controls="982 655"

# Main menu; the focus ring moved off Run with Tab.
throttle; shot menu-fa 300 "" &
throttle; shot menu-en 300 "" "${en[@]}" &
throttle; shot menu-focus-fa 320 "250 key Tab\n262 key Tab\n274 key Tab" &
# Menu panels.
for lang in en fa; do
    flags=(); [[ $lang == en ]] && flags=("${en[@]}")
    throttle; shot settings-$lang 420 "240 click $settings" "${flags[@]}" &
    throttle; shot store-$lang 420 "240 click $store" "${flags[@]}" &
    throttle; shot upgrade-$lang 420 "240 click $upgrades" "${flags[@]}" &
    throttle; shot worlds-$lang 420 "240 click $worlds" "${flags[@]}" &
done
throttle; shot settings-focus-en 440 "240 click $settings\n340 key Up\n352 key Up" "${en[@]}" &
throttle; shot controls-en 420 "240 click $controls" "${en[@]}" &
throttle; shot controls-rebind-fa 420 "240 click $controls\n330 click 347 243" &
# A run: the message box (M mutes), the pause panel, and a fall into the game-over panel.
throttle; shot hud-message 600 "240 key Enter\n560 key M" "${en[@]}" &
throttle; shot pause-en:trained 560 "240 key Enter\n480 key P" "${en[@]}" &
throttle; shot pause-fa:trained 560 "240 key Enter\n480 key P" &
throttle; shot pause-keys-en:trained 580 "240 key Enter\n480 key P" "${en[@]}" &
throttle; shot gameover-en:trained 2000 "240 key Enter" "${en[@]}" &
throttle; shot gameover-fa:trained 2000 "240 key Enter" &
throttle; shot gameover-focus-fa:trained 2000 "240 key Enter\n1900 key Left\n1940 key Left" &
# The tutorial's first prompt (the later ones: see the README; keep those PNGs).
throttle; shot training-jump-en 1500 "240 key Enter" "${en[@]}" &
# Online: registration, then the leaderboard with the new name in its own row.
throttle; shot register-en 380 "240 click $leaderboard\n320 type Robin" "${en[@]}" "${online[@]}" &
wait
shot leaderboard-en 520 "240 click $leaderboard\n320 type Robin\n340 key Enter" "${en[@]}" "${online[@]}" &
shot leaderboard-fa 520 "240 click $leaderboard\n320 type Sina\n340 key Enter" "${online[@]}" &
wait
