#!/usr/bin/env bash
# Checks the packages that dist/build.sh made, as a player and a host would meet them: installs the
# game's .deb and runs the installed game in a virtual display (300 frames, a screenshot that shows
# a picture, the report's version), does the same with the .tar.gz unpacked read-only, installs the
# server's .deb and checks its unit and a start as an unprivileged user, then reads the Windows and
# macOS archives back (the package tests). Run as root (dpkg); removes what it installed.
#
#   dist/check.sh            # the packages in artifacts/dist (or $DIST_OUT)
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/.." && pwd)"
out="${DIST_OUT:-$repo/artifacts/dist}"
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$repo/Directory.Build.props" | head -n 1)"
work="$(mktemp -d)"
chmod 711 "$work"  # the unprivileged game and server reach their folders inside
server_pid=""
cleanup() {
    [[ -n "$server_pid" ]] && kill "$server_pid" 2>/dev/null || true
    dpkg -r zorvek >/dev/null 2>&1 || true
    dpkg --purge zorvek-server >/dev/null 2>&1 || true
    chmod -R u+w "$work" 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT
fail() { echo "check.sh: $*" >&2; exit 1; }

# install_deb FILE: dpkg -i, taking any missing dependency from the distribution.
install_deb() {
    dpkg -i "$1" >/dev/null 2>"$work/dpkg.err" || {
        DEBIAN_FRONTEND=noninteractive apt-get install -f -y -qq >/dev/null || { cat "$work/dpkg.err" >&2; fail "cannot install $1"; }
    }
}

# play LAUNCHER NAME: the game from LAUNCHER for 300 frames, as a player would start it: an
# unprivileged user (so the installed files are truly read-only to it) with a new home, from /.
play() {
    local launcher="$1" name="$2" home="$work/home-$2"
    mkdir -p "$home" && chown nobody:nogroup "$home"
    [[ "$("$launcher" --version)" == "zorvek $version" ]] || fail "$name: --version says '$("$launcher" --version)', not 'zorvek $version'"
    local started=$SECONDS
    (cd / && setpriv --reuid=nobody --regid=nogroup --clear-groups env -u XDG_CONFIG_HOME HOME="$home" TMPDIR="$home" \
        xvfb-run -a -s "-screen 0 1280x720x24" \
        "$launcher" --frames 300 --screenshot "$home/$name.png" --report >"$work/$name.json" 2>"$work/$name.err") \
        || { grep -v '^ALSA' "$work/$name.err" >&2; fail "$name: the game failed"; }
    python3 "$repo/.ci/png_not_blank.py" "$home/$name.png"
    python3 - "$work/$name.json" "$version" <<'PY'
import json, sys
report = json.loads(open(sys.argv[1]).read().strip().splitlines()[-1])
assert report["version"] == sys.argv[2], f"the report says version {report['version']}"
assert report["frames"] >= 300, f"only {report['frames']} frames"
print(f"  version {report['version']}, {report['frames']} frames, first frame {report.get('first_frame_ms')} ms, menu {report.get('main_menu_ms')} ms")
PY
    [[ -f "$home/.config/Zorvek/zorvek.log" ]] || fail "$name: no log in the per-user folder $home/.config/Zorvek"
    echo "$name: played in $((SECONDS - started)) s, its data in the per-user folder"
}

# The game's .deb.
deb="$out/zorvek_${version}_amd64.deb"
install_deb "$deb"
for f in /usr/bin/zorvek /usr/lib/zorvek/Zorvek /usr/lib/zorvek/libraylib.so /usr/share/applications/zorvek.desktop \
    /usr/share/icons/hicolor/16x16/apps/zorvek.png /usr/share/icons/hicolor/512x512/apps/zorvek.png \
    /usr/lib/zorvek/content/chunks/index.txt /usr/lib/zorvek/content/themes/beach.theme /usr/lib/zorvek/content/tuning/runner.tuning; do
    [[ -e "$f" ]] || fail "the .deb did not install $f"
done
if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate /usr/share/applications/zorvek.desktop; fi
play /usr/bin/zorvek deb
dpkg -r zorvek >/dev/null
[[ ! -e /usr/lib/zorvek ]] || fail "removing the .deb left /usr/lib/zorvek"

# The .tar.gz, unpacked and made read-only.
mkdir -p "$work/tar"
tar -C "$work/tar" -xzf "$out/zorvek-$version-linux-x64.tar.gz"
chmod -R a-w "$work/tar"
play "$work/tar/zorvek-$version-linux-x64/bin/zorvek" tar

# The packaged build is ReadyToRun: a run it records re-simulates to the same state hash with its
# precompiled code and with everything compiled afresh by the JIT.
r2r="$work/tar/zorvek-$version-linux-x64/bin/zorvek"
"$r2r" --headless --autoplay --bot-reaction 1.5 --frames 4000 --seed 11 --data-dir "$work/r2r-data" >/dev/null 2>&1 \
    || fail "the packaged game's autoplay run failed"
replay=$(ls -t "$work"/r2r-data/replays/*.zrp 2>/dev/null | grep -v best.zrp | head -1)
[[ -n "$replay" ]] || fail "the packaged game's autoplay run kept no replay"
"$r2r" --verify-replay "$replay" >"$work/r2r.json" || fail "ReadyToRun: $(cat "$work/r2r.json")"
DOTNET_ReadyToRun=0 "$r2r" --verify-replay "$replay" >"$work/jit.json" || fail "JIT: $(cat "$work/jit.json")"
python3 - "$work/r2r.json" "$work/jit.json" <<'PY'
import json, sys
r2r, jit = (json.loads(open(f).read().strip().splitlines()[-1]) for f in sys.argv[1:3])
assert r2r["verdict"] == "ok" and jit["verdict"] == "ok", (r2r, jit)
assert r2r["state_hash"] == jit["state_hash"], f"ReadyToRun {r2r['state_hash']} against the JIT's {jit['state_hash']}"
print(f"  a packaged run of {r2r['frames']} frames re-simulates to {r2r['state_hash']} with ReadyToRun code and with the JIT")
PY

# The server's .deb: its files, its unit, a start as an unprivileged user, an upgrade that keeps
# the settings file.
install_deb "$out/zorvek-server_${version}_amd64.deb"
env_file=/etc/zorvek-server/zorvek-server.env
[[ "$(stat -c '%U %a' "$env_file")" == "root 600" ]] || fail "$env_file is not root's only: $(stat -c '%U %a' "$env_file")"
[[ "$(/usr/bin/zorvek-server --version)" == "zorvek-server $version" ]] || fail "zorvek-server --version: $(/usr/bin/zorvek-server --version)"
unit=/lib/systemd/system/zorvek-server.service
verify="$(systemd-analyze verify "$unit" 2>&1)" || fail "systemd-analyze verify: $verify"
[[ -z "$verify" ]] || fail "systemd-analyze verify: $verify"
exposure="$(systemd-analyze security --offline=true "$unit" 2>/dev/null | sed -n 's/.*Overall exposure level for [^:]*: //p')"
echo "server unit: verified; exposure $exposure"
grep -q '^DynamicUser=yes' "$unit" && grep -q '^ProtectSystem=strict' "$unit" && grep -q '^StateDirectory=zorvek-server' "$unit" \
    || fail "the unit lost DynamicUser, ProtectSystem=strict or its StateDirectory"

# The settings file filled as a host fills it; the server run the way the unit runs it, by an
# unprivileged user with only its state folder writable.
cat >"$env_file" <<'ENV'
ZORVEK_HASH_PREFIX='CheckPrefix-0123456789a'
ZORVEK_HASH_SUFFIX='CheckSuffix-012'
ASPNETCORE_URLS=http://127.0.0.1:5300
ENV
port="$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')"
state="$work/state"
mkdir -p "$state" && chown nobody "$state" && chmod 700 "$state"
(
    set -a; . "$env_file"; set +a
    cd "$state" && exec setpriv --reuid=nobody --regid=nogroup --clear-groups \
        /usr/lib/zorvek-server/Zorvek.Server --db "$state/leaderboard.db" --urls "http://127.0.0.1:$port"
) >"$work/server.log" 2>&1 &
server_pid=$!
health=""
for _ in $(seq 1 100); do
    health="$(curl -fsS "http://127.0.0.1:$port/zorvek/health" 2>/dev/null)" && break
    sleep 0.1
done
[[ -n "$health" ]] || { cat "$work/server.log" >&2; fail "the installed server did not answer health"; }
python3 -c 'import json,sys; h=json.loads(sys.argv[1]); assert h["version"]==sys.argv[2], h' "$health" "$version" || fail "health: $health"
[[ -f "$state/leaderboard.db" ]] || fail "the server made no SQLite file in its state folder"
sqlite3 "$state/leaderboard.db" "VACUUM INTO '$work/backup.db'" 2>/dev/null || python3 -c "import sqlite3,sys; sqlite3.connect(sys.argv[1]).execute(\"VACUUM INTO '\" + sys.argv[2] + \"'\")" "$state/leaderboard.db" "$work/backup.db"
[[ -s "$work/backup.db" ]] || fail "an online backup of the SQLite file made nothing"
kill "$server_pid"; wait "$server_pid" 2>/dev/null || true; server_pid=""
echo "server: answered health as $health; backed up online"
install_deb "$out/zorvek-server_${version}_amd64.deb"
grep -q "CheckPrefix-0123456789a" "$env_file" || fail "reinstalling the server's .deb overwrote its settings file"
dpkg --purge zorvek-server >/dev/null
[[ ! -e /usr/lib/zorvek-server ]] || fail "purging the server's .deb left /usr/lib/zorvek-server"

# The Windows and macOS archives (and the Linux one's layout), read back by the package tests.
ZORVEK_DIST="$out" dotnet test "$repo/tests/Zorvek.Tests" --filter "Category=Package" --nologo -v q
echo "packages of $version: checked"
