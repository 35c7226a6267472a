#!/usr/bin/env bash
# Regenerates the game's icons (hicolor PNGs, zorvek.ico, zorvek.icns) from runner.txt. The outputs
# are committed, so the build and the packages do not need this; run it after changing runner.txt.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
dotnet run --file "$here/make-icons.cs" -- "$here"
