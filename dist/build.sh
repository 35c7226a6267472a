#!/usr/bin/env bash
# Builds the game's and the server's packages, self-contained (no .NET install needed) and compiled
# ahead of time (ReadyToRun), into artifacts/dist/ (or $DIST_OUT):
#
#   zorvek-VERSION-linux-x64.tar.gz    bin/zorvek, lib/zorvek/, share/applications, share/icons
#   zorvek_VERSION_amd64.deb           the same under /usr
#   zorvek-VERSION-win-x64.zip         Zorvek/Zorvek.exe with its icon and version resource
#   zorvek-VERSION-macos-arm64.zip     Zorvek.app (Info.plist, Resources/zorvek.icns, MacOS/)
#   zorvek-VERSION-macos-x64.zip
#   zorvek-server_VERSION_amd64.deb    /usr/lib/zorvek-server, its systemd unit and settings file
#
#   dist/build.sh                      every package
#   dist/build.sh linux server         only these (linux, windows, macos, server)
#
# Needs the .NET SDK, dpkg-deb, tar and zip. The version is Directory.Build.props' <Version>.
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/.." && pwd)"
out="${DIST_OUT:-$repo/artifacts/dist}"
work="$out/work"
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$repo/Directory.Build.props" | head -n 1)"
[[ -n "$version" ]] || { echo "build.sh: no <Version> in Directory.Build.props" >&2; exit 1; }

wanted=("$@")
[[ ${#wanted[@]} -gt 0 ]] || wanted=(linux windows macos server)
for w in "${wanted[@]}"; do
    case "$w" in linux|windows|macos|server) ;; *) echo "build.sh: unknown package '$w' (linux, windows, macos, server)" >&2; exit 2 ;; esac
done
want() { local w; for w in "${wanted[@]}"; do [[ "$w" == "$1" ]] && return 0; done; return 1; }

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
mkdir -p "$out"
rm -rf "$work"
mkdir -p "$work"

# publish PROJECT RID DEST: a self-contained ReadyToRun build for one platform, without symbols.
publish() {
    local started=$SECONDS
    dotnet publish "$repo/$1" -c Release -r "$2" --self-contained -nologo -v q \
        -p:PublishReadyToRun=true -p:DebugType=none -p:DebugSymbols=false -o "$3" >"$work/publish-$2-$(basename "$1").log" 2>&1 \
        || { cat "$work/publish-$2-$(basename "$1").log" >&2; echo "build.sh: publishing $1 for $2 failed" >&2; exit 1; }
    echo "published $1 for $2 in $((SECONDS - started)) s"
}

# only_native DIR RID: the build holds raylib's native library for its own platform and no other's.
only_native() {
    local dir="$1" rid="$2" own
    case "$rid" in linux-*) own=libraylib.so ;; win-*) own=raylib.dll ;; osx-*) own=libraylib.dylib ;; esac
    [[ -f "$dir/$own" ]] || { echo "build.sh: $rid build lacks $own" >&2; exit 1; }
    local other
    for other in libraylib.so raylib.dll libraylib.dylib; do
        [[ "$other" == "$own" || ! -e "$dir/$other" ]] || { echo "build.sh: $rid build holds $other" >&2; exit 1; }
    done
    [[ ! -d "$dir/runtimes" ]] || { echo "build.sh: $rid build holds a runtimes/ folder of other platforms" >&2; exit 1; }
}

# icons PREFIX: the freedesktop icon theme's sizes under PREFIX/share/icons/hicolor.
icons() {
    mkdir -p "$1/share/icons"
    cp -r "$here/icon/hicolor" "$1/share/icons/"
}

# deb ROOT CONTROL_DIR NAME: DEBIAN/ from the control folder's files, then the package.
deb() {
    local root="$1" from="$2" name="$3"
    mkdir -p "$root/DEBIAN"
    local size; size=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
    sed -e "s/@VERSION@/$version/" -e "s/@INSTALLED_SIZE@/$size/" "$from/control" >"$root/DEBIAN/control"
    local f
    for f in conffiles postinst prerm postrm; do
        [[ -f "$from/$f" ]] || continue
        install -m "$([[ $f == conffiles ]] && echo 644 || echo 755)" "$from/$f" "$root/DEBIAN/$f"
    done
    dpkg-deb --root-owner-group -Zxz --build "$root" "$out/$name" >/dev/null
    echo "built $name"
}

if want linux; then
    pub="$work/linux-x64"
    publish src/Zorvek linux-x64 "$pub"
    only_native "$pub" linux-x64

    # The .tar.gz: a prefix to run in place (bin/zorvek) or copy under /usr/local.
    name="zorvek-$version-linux-x64"
    tree="$work/tar/$name"
    mkdir -p "$tree/bin" "$tree/lib" "$tree/share/applications" "$tree/share/doc/zorvek"
    cp -a "$pub" "$tree/lib/zorvek"
    install -m 755 "$here/linux/zorvek" "$tree/bin/zorvek"
    install -m 644 "$here/linux/zorvek.desktop" "$tree/share/applications/zorvek.desktop"
    icons "$tree"
    install -m 644 "$repo/CHANGELOG.md" "$tree/share/doc/zorvek/CHANGELOG.md"
    tar -C "$work/tar" --owner=0 --group=0 --numeric-owner -czf "$out/$name.tar.gz" "$name"
    echo "built $name.tar.gz"

    # The .deb: the same tree under /usr.
    root="$work/deb-zorvek"
    mkdir -p "$root/usr"
    cp -a "$tree/." "$root/usr/"
    deb "$root" "$here/linux" "zorvek_${version}_amd64.deb"
fi

if want windows; then
    pub="$work/win-x64"
    publish src/Zorvek win-x64 "$pub"
    only_native "$pub" win-x64
    name="zorvek-$version-win-x64"
    mkdir -p "$work/zip-win"
    cp -a "$pub" "$work/zip-win/Zorvek"
    install -m 644 "$repo/CHANGELOG.md" "$work/zip-win/Zorvek/CHANGELOG.md"
    (cd "$work/zip-win" && rm -f "$out/$name.zip" && zip -q -r -9 "$out/$name.zip" Zorvek)
    echo "built $name.zip"
fi

if want macos; then
    for arch in arm64 x64; do
        pub="$work/osx-$arch"
        publish src/Zorvek "osx-$arch" "$pub"
        only_native "$pub" "osx-$arch"
        app="$work/app-$arch/Zorvek.app/Contents"
        mkdir -p "$app/Resources"
        cp -a "$pub" "$app/MacOS"
        install -m 644 "$here/icon/zorvek.icns" "$app/Resources/zorvek.icns"
        sed -e "s/@VERSION@/$version/g" -e "s/@MIN_MACOS@/12.0/" "$here/macos/Info.plist" >"$app/Info.plist"
        printf 'APPL????' >"$app/PkgInfo"
        name="zorvek-$version-macos-$arch"
        (cd "$work/app-$arch" && rm -f "$out/$name.zip" && zip -q -r -y -9 "$out/$name.zip" Zorvek.app)
        echo "built $name.zip"
    done
fi

if want server; then
    pub="$work/server-linux-x64"
    publish src/Zorvek.Server linux-x64 "$pub"
    root="$work/deb-server"
    mkdir -p "$root/usr/lib" "$root/usr/bin" "$root/lib/systemd/system" "$root/etc/zorvek-server" "$root/usr/share/doc/zorvek-server"
    cp -a "$pub" "$root/usr/lib/zorvek-server"
    install -m 755 "$here/server/zorvek-server" "$root/usr/bin/zorvek-server"
    install -m 644 "$here/server/zorvek-server.service" "$root/lib/systemd/system/zorvek-server.service"
    install -m 600 "$here/server/zorvek-server.env" "$root/etc/zorvek-server/zorvek-server.env"
    install -m 644 "$repo/docs/SERVER.md" "$repo/CHANGELOG.md" "$root/usr/share/doc/zorvek-server/"
    deb "$root" "$here/server" "zorvek-server_${version}_amd64.deb"
fi

rm -rf "$work"
echo "packages of $version in $out:"
(cd "$out" && ls -l --block-size=K -- *"$version"*)
