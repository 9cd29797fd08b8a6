#!/usr/bin/env bash
# Makes the release archives, one per platform, in dist/:
#
#   dist/tower-runner-<version>-linux-x64.tar.gz   native program (compiled ahead of time, no .NET needed)
#   dist/tower-runner-<version>-win-x64.zip        self-contained single file (ahead-of-time code, trimmed)
#   dist/tower-runner-<version>-osx-arm64.tar.gz   the same for macOS on Apple silicon
#
# Each holds the program, raylib's library for its platform, the player's README, the game's licence and
# those of everything it ships (licenses/), and the icon (icons/, 16 to 256 px); the Linux one also a desktop
# entry and add-to-menu.sh. The version is the one in Directory.Build.props. Runs on Linux x64 with the
# .NET SDK (a native build is made only for the system that builds it; the other two cannot run here, so
# they are checked for their files and the processor of their binaries). Then the Linux archive is unpacked
# into an empty folder and run there with no .NET on the PATH.
#
#   packaging/make-release.sh [--rid RID]...    default: linux-x64 win-x64 osx-arm64
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
rids=()
while [ $# -gt 0 ]; do
    case "$1" in
        --rid) rids+=("$2"); shift 2 ;;
        -h|--help) sed -n '2,15p' "$0"; exit 0 ;;
        *) echo "unknown option: $1" >&2; exit 2 ;;
    esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version="$(dotnet msbuild "$here/src/Desktop" -getProperty:Version)"
work="$here/out/release"
dist="$here/dist"
mkdir -p "$work" "$dist"
# Every file in an archive gets the time of the commit it was made from, so the same commit packs the same.
epoch="$(git -C "$here" log -1 --format=%ct 2>/dev/null || date +%s)"

fail() { echo "make-release: $*" >&2; exit 1; }

# A package's folder in the local NuGet caches (the licence texts come from the packages themselves).
package() {
    local id="$1" ver="$2" root
    for root in "${NUGET_PACKAGES:-$HOME/.nuget/packages}" /opt/nuget/packages; do
        [ -d "$root/$id/$ver" ] && { echo "$root/$id/$ver"; return; }
    done
    fail "package $id $ver is not in the NuGet cache (restore first)"
}

# The version of a package the program was built against, from the build's own restore.
used_version() {
    local assets="$1" id="$2"
    grep -ioE "\"$id/[0-9][^\"]*\"" "$assets" | head -n 1 | sed -E 's|.*/([^"]*)"|\1|'
}

program_name() { case "$1" in win-*) echo TowerRunner.exe ;; *) echo TowerRunner ;; esac; }
raylib_name() { case "$1" in win-*) echo raylib.dll ;; osx-*) echo libraylib.dylib ;; *) echo libraylib.so ;; esac; }

# What a binary is built for, read from its header: elf-x64, pe-x64, macho-arm64, ...
u8() { od -An -tu1 -j "$2" -N 1 "$1" | tr -d ' '; }
u16() { od -An -tu2 -j "$2" -N 2 "$1" | tr -d ' '; }
u32() { od -An -tu4 -j "$2" -N 4 "$1" | tr -d ' '; }
binary_kind() {
    local f="$1" magic
    magic="$(od -An -tx1 -N 4 "$f" | tr -d ' ')"
    case "$magic" in
        7f454c46) case "$(u16 "$f" 18)" in 62) echo elf-x64 ;; 183) echo elf-arm64 ;; *) echo elf-other ;; esac ;;
        4d5a*) local pe; pe="$(u32 "$f" 60)"
               [ "$(od -An -tx1 -j "$pe" -N 4 "$f" | tr -d ' ')" = 50450000 ] || { echo not-pe; return; }
               case "$(u16 "$f" $((pe + 4)))" in 34404) echo pe-x64 ;; 43620) echo pe-arm64 ;; *) echo pe-other ;; esac ;;
        cffaedfe) case "$(u32 "$f" 4)" in 16777228) echo macho-arm64 ;; 16777223) echo macho-x64 ;; *) echo macho-other ;; esac ;;
        *) echo unknown ;;
    esac
}
# A Mach-O program must carry a code signature (ad hoc will do) or Apple silicon refuses to start it.
macho_signed() {
    local f="$1" n at=32 i cmd
    n="$(u32 "$f" 16)"
    for ((i = 0; i < n; i++)); do
        cmd="$(u32 "$f" "$at")"
        [ "$cmd" = 29 ] && return 0 # LC_CODE_SIGNATURE
        at=$((at + $(u32 "$f" $((at + 4)))))
    done
    return 1
}

publish() {
    local rid="$1" kind
    local log="$work/publish-$rid.log" out="$work/publish-$rid"
    case "$rid" in
        linux-*) kind=(-p:PublishAot=true) ;;
        *) kind=(-p:PublishSingleFile=true) ;;
    esac
    echo "== $rid: dotnet publish ${kind[*]}"
    rm -rf "$out"
    # Built apart from the developer's bin/ and obj/ (a native build changes what the libraries are built with).
    dotnet publish "$here/src/Desktop" -c Release -r "$rid" "${kind[@]}" --artifacts-path "$work/build-$rid" -o "$out" \
        -nologo > "$log" 2>&1 || { cat "$log" >&2; fail "$rid: the build failed"; }
    # A release has no trim or AOT warnings: each one is code the trimmer could not follow.
    if grep -E ': (warning|error) ' "$log" | sort -u | grep .; then fail "$rid: the build has warnings (above)"; fi
}

stage() {
    local rid="$1" out="$work/publish-$rid" stage="$work/stage-$rid" exe lib assets
    exe="$(program_name "$rid")"; lib="$(raylib_name "$rid")"
    rm -rf "$stage"; mkdir -p "$stage/licenses" "$stage/icons"
    cp "$out/TowerRunner.Desktop${exe#TowerRunner}" "$stage/$exe"
    cp "$out/$lib" "$stage/$lib"
    sed "s/@VERSION@/$version/" "$here/packaging/README.txt" > "$stage/README.txt"
    cp "$here/LICENSE" "$stage/LICENSE.txt"
    cp "$icons"/tower-runner-*.png "$stage/icons/"

    assets="$work/build-$rid/obj/Desktop/project.assets.json"
    [ -f "$assets" ] || fail "$rid: no restore file at $assets"
    local jitter cmdline runtime runtime_pack
    jitter="$(package jitter2 "$(used_version "$assets" Jitter2)")"
    cmdline="$(used_version "$assets" System.CommandLine)"
    runtime="$(grep -A1 "\"Microsoft.NETCore.App.Runtime.$rid\"" "$assets" | sed -nE 's/.*"\[([0-9][^],]*)[],].*/\1/p' | head -n 1)"
    [ -n "$runtime" ] || fail "$rid: the runtime's version is not in $assets"
    runtime_pack="$(package "microsoft.netcore.app.runtime.$rid" "$runtime")"
    cp "$here/packaging/licenses/"*.txt "$stage/licenses/"
    cp "$jitter/LICENSE" "$stage/licenses/Jitter2.txt"
    cp "$jitter/THIRD-PARTY-NOTICES.txt" "$stage/licenses/Jitter2-THIRD-PARTY-NOTICES.txt"
    cp "$runtime_pack/LICENSE.TXT" "$stage/licenses/dotnet-runtime.txt"
    cp "$runtime_pack/THIRD-PARTY-NOTICES.TXT" "$stage/licenses/dotnet-runtime-THIRD-PARTY-NOTICES.txt"
    # System.CommandLine's package names its licence (MIT, the .NET Foundation's) but carries no text: it is the
    # runtime's own.
    { echo "System.CommandLine $cmdline: the program's command-line parser, inside the program."
      echo "Licence: MIT (the package's licence expression; its text is the .NET runtime's, below)."
      echo
      cat "$runtime_pack/LICENSE.TXT"; } > "$stage/licenses/System.CommandLine.txt"
    case "$rid" in
        linux-*)
            cp "$here/packaging/tower-runner.desktop" "$here/packaging/add-to-menu.sh" "$stage/"
            cp "$icons/tower-runner-256.png" "$stage/tower-runner.png" ;;
        win-*)
            # Notepad and friends: Windows line ends in what a player reads.
            for f in "$stage/README.txt" "$stage/LICENSE.txt" "$stage"/licenses/*.txt; do sed -i 's/\r*$/\r/' "$f"; done ;;
    esac
    # Plain modes whatever the caches had: only the program and the script run.
    find "$stage" -type d -exec chmod 755 {} +
    find "$stage" -type f -exec chmod 644 {} +
    chmod 755 "$stage/$exe"
    [ ! -f "$stage/add-to-menu.sh" ] || chmod 755 "$stage/add-to-menu.sh"
    find "$stage" -exec touch -h -d "@$epoch" {} +
}

archive() {
    local rid="$1" stage="$work/stage-$rid" file entries
    entries=$(cd "$stage" && LC_ALL=C ls -A)
    case "$rid" in
        win-*)
            file="$dist/tower-runner-$version-$rid.zip"; rm -f "$file"
            (cd "$stage" && LC_ALL=C find . -mindepth 1 | LC_ALL=C sort | sed 's|^\./||' | zip -X -q -9 "$file" -@) ;;
        *)
            file="$dist/tower-runner-$version-$rid.tar.gz"; rm -f "$file"
            # shellcheck disable=SC2086
            (cd "$stage" && tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" -cf - $entries) | gzip -9n > "$file" ;;
    esac
    echo "$file"
}

check() {
    local rid="$1" stage="$work/stage-$rid" exe lib want_exe want_lib listing file="$2"
    exe="$(program_name "$rid")"; lib="$(raylib_name "$rid")"
    case "$rid" in
        linux-x64) want_exe=elf-x64; want_lib=elf-x64 ;;
        win-x64) want_exe=pe-x64; want_lib=pe-x64 ;;
        osx-arm64) want_exe=macho-arm64; want_lib=macho-arm64 ;;
        *) want_exe=""; want_lib="" ;;
    esac
    if [ -n "$want_exe" ]; then
        [ "$(binary_kind "$stage/$exe")" = "$want_exe" ] || fail "$rid: $exe is $(binary_kind "$stage/$exe"), not $want_exe"
        [ "$(binary_kind "$stage/$lib")" = "$want_lib" ] || fail "$rid: $lib is $(binary_kind "$stage/$lib"), not $want_lib"
    fi
    if [ -f "$stage/tower-runner.desktop" ] && command -v desktop-file-validate >/dev/null 2>&1; then
        desktop-file-validate "$stage/tower-runner.desktop" || fail "$rid: the desktop entry is not valid"
    fi
    case "$rid" in osx-*) macho_signed "$stage/$exe" || fail "$rid: $exe carries no code signature" ;; esac
    case "$file" in
        *.zip) listing="$(unzip -Z1 "$file")" ;;
        *) listing="$(tar -tzf "$file")" ;;
    esac
    local need=("$exe" "$lib" README.txt LICENSE.txt licenses/raylib.txt licenses/Raylib-cs.txt licenses/Jitter2.txt
        licenses/System.CommandLine.txt licenses/dotnet-runtime.txt icons/tower-runner-256.png icons/tower-runner-16.png)
    case "$rid" in linux-*) need+=(tower-runner.desktop tower-runner.png add-to-menu.sh) ;; esac
    for n in "${need[@]}"; do grep -qxF "$n" <<< "$listing" || fail "$rid: $n is not in $file"; done
    if grep -vE '^(licenses/|icons/)?[^/]+$|^(licenses|icons)/$' <<< "$listing" | grep .; then fail "$rid: unexpected entries (above)"; fi
    echo "$rid: $(wc -l <<< "$listing") files; $exe is $(binary_kind "$stage/$exe"), $lib is $(binary_kind "$stage/$lib"); $(du -b "$file" | cut -f1) bytes"
}

# The Linux archive as a player has it: unpacked into an empty folder, run with nothing but the system's PATH.
try_linux() {
    local file="$1" dir="$work/try-linux" out
    rm -rf "$dir"; mkdir -p "$dir/game"
    tar -xzf "$file" -C "$dir/game"
    out="$(cd "$dir/game" && env -i PATH=/usr/bin:/bin ./TowerRunner --version)"
    [ "${out%%+*}" = "$version" ] || fail "linux: --version says '$out', not $version"
    echo "linux-x64 unpacked, ./TowerRunner --version: $out"
    out="$(cd "$dir/game" && env -i PATH=/usr/bin:/bin HOME="$dir/home" ./TowerRunner --headless --autoplay --levels 2 --seed 3 \
        --data-dir "$dir/data" 2>&1)" || { echo "$out" >&2; fail "linux: the unpacked program failed"; }
    grep -q '^final: .*level 3,' <<< "$out" || { echo "$out" >&2; fail "linux: the unpacked program did not play two levels"; }
    echo "linux-x64 unpacked and run with no .NET: $(grep '^final:' <<< "$out")"
}

for rid in "${rids[@]}"; do publish "$rid"; done

# The icon's PNGs, drawn by the program itself (whichever build there is for this machine).
icons="$work/icons"
rm -rf "$icons"
if [ -x "$work/publish-linux-x64/TowerRunner.Desktop" ] && [ "$(uname -sm)" = "Linux x86_64" ]; then
    "$work/publish-linux-x64/TowerRunner.Desktop" --write-icons "$icons"
else
    dotnet run --project "$here/src/Desktop" -c Release -- --write-icons "$icons" > "$work/icons.log" 2>&1 \
        || { cat "$work/icons.log" >&2; fail "the icons could not be drawn"; }
fi

for rid in "${rids[@]}"; do
    stage "$rid"
    file="$(archive "$rid")"
    check "$rid" "$file"
    case "$rid" in linux-x64) [ "$(uname -sm)" = "Linux x86_64" ] && try_linux "$file" ;; esac
done
echo "version $version:"
for rid in "${rids[@]}"; do ls -l "$dist"/tower-runner-"$version"-"$rid".* | awk '{ print "  " $NF ": " $5 " bytes" }'; done
