#!/usr/bin/env bash
# Builds what a player downloads: for each runtime a self-contained folder (no .NET needed on the
# machine) with the game, its assets, a launcher, the icon, a .desktop entry and the licences,
# packed as dist/gatehouse-<version>-<rid>.tar.gz (.zip for Windows).
#
#   tools/release.sh                  # linux-x64 and win-x64
#   RIDS=linux-x64 tools/release.sh   # just one
#   DIST=/some/dir tools/release.sh   # somewhere other than dist/
#
# Not trimmed: the engine finds components, delayed calls by name and cloned fields by
# reflection, which the trimmer cannot see (its analysis reports them), so the whole of each
# assembly ships.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)"
[ -n "$version" ] || { echo "release: no <Version> in Directory.Build.props" >&2; exit 1; }
dist="${DIST:-$root/dist}"
rids="${RIDS:-linux-x64 win-x64}"
mkdir -p "$dist"
stage_root="$(mktemp -d)"
trap 'rm -rf "$stage_root"' EXIT

licences() {
    local to="$1/LICENSES"
    mkdir -p "$to"
    cp assets/fonts/LICENSE-DejaVu.txt "$to/DejaVu-fonts.txt"
    local pk="${NUGET_PACKAGES:-$HOME/.nuget/packages}"
    {
        echo "Gatehouse $version ships these components. Licence texts found in their packages sit beside this file."
        echo
        for pair in raylib-cs:Raylib-cs jitter2:Jitter2 aether.physics2d:Aether.Physics2D; do
            local p="${pair%%:*}" id="${pair#*:}" ver nuspec lic url
            ver="$(sed -n "s:.*\"$id\" Version=\"\([^\"]*\)\".*:\1:p" Directory.Packages.props)"
            nuspec="$pk/$p/$ver/$p.nuspec"
            lic="$(sed -n 's:.*<license type="expression">\(.*\)</license>.*:\1:p' "$nuspec" 2>/dev/null | head -n 1)"
            url="$(sed -n 's:.*<projectUrl>\(.*\)</projectUrl>.*:\1:p' "$nuspec" 2>/dev/null | head -n 1)"
            echo "- $p $ver: ${lic:-licence text in $p-LICENSE.txt} ${url}"
            for f in LICENSE LICENSE.txt LICENSE.md; do [ -f "$pk/$p/$ver/$f" ] && cp "$pk/$p/$ver/$f" "$to/$p-LICENSE.txt"; done
        done
        echo "- raylib (the native library inside Raylib-cs): Zlib https://github.com/raysan5/raylib"
        echo "- the .NET runtime: MIT https://github.com/dotnet/runtime (LICENSE and third-party notices beside this file)"
        echo "- DejaVu fonts: see DejaVu-fonts.txt"
        echo "- the music and voice clips were made for this game with tools/make-music.sh and tools/make-voices.sh"
    } > "$to/THIRD-PARTY.txt"
    local rt
    rt="$(ls -d "$pk"/microsoft.netcore.app.runtime.linux-x64/*/ 2>/dev/null | sort -V | tail -n 1)"
    if [ -n "$rt" ]; then
        cp "$rt/LICENSE.TXT" "$to/dotnet-LICENSE.txt"
        cp "$rt/THIRD-PARTY-NOTICES.TXT" "$to/dotnet-THIRD-PARTY-NOTICES.txt"
    fi
}

for rid in $rids; do
    name="gatehouse-$version-$rid"
    stage="$stage_root/$name"
    mkdir -p "$stage"
    echo "release: building $name"
    dotnet publish app -c Release -r "$rid" --self-contained true -p:DebugType=none -p:GenerateDocumentationFile=false \
        -o "$stage/bin" --nologo -v quiet
    cp assets/icon/gatehouse.png "$stage/gatehouse.png"
    licences "$stage"
    cp tools/release/README.txt "$stage/README.txt"
    case "$rid" in
        win-*)
            printf '@echo off\r\n"%%~dp0bin\\gatehouse.exe" %%*\r\n' > "$stage/Gatehouse.bat"
            rm -f "$dist/$name.zip"
            (cd "$stage_root" && zip -qr "$dist/$name.zip" "$name")
            echo "release: $dist/$name.zip"
            ;;
        *)
            cp tools/release/gatehouse.sh "$stage/gatehouse"
            cp tools/release/install.sh "$stage/install.sh"
            sed "s/@VERSION@/$version/" tools/release/gatehouse.desktop > "$stage/gatehouse.desktop"
            chmod +x "$stage/gatehouse" "$stage/install.sh" "$stage/bin/gatehouse"
            tar -C "$stage_root" -czf "$dist/$name.tar.gz" "$name"
            echo "release: $dist/$name.tar.gz"
            ;;
    esac
done
