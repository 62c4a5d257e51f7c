#!/usr/bin/env bash
# Builds the installable Tornvik from this checkout into artifacts/package/: tornvik and tornvik-sim,
# self-contained, ReadyToRun compiled and trimmed, for linux-x64 (a .tar.gz and a .deb) and win-x64
# (a .zip). ./package.sh linux-x64 builds only the Linux ones. The build goes to a folder of its own,
# so a build or test run of the checkout beside it is not disturbed.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
cd "$here"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

rids=("$@")
if [ "${#rids[@]}" -eq 0 ]; then rids=(linux-x64 win-x64); fi
for rid in "${rids[@]}"; do
    case "$rid" in linux-x64 | win-x64) ;; *) echo "package.sh: no package for $rid (linux-x64, win-x64)" >&2; exit 2 ;; esac
done

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)"
if [ -z "$version" ]; then echo "package.sh: no <Version> in Directory.Build.props" >&2; exit 1; fi
out="$here/artifacts/package"
work="$out/work"
mkdir -p "$out"
packages="${NUGET_PACKAGES:-$HOME/.nuget/packages}"

# One program, published for one runtime into $3. Trim warnings fail the build (warnings are errors
# here), one per place rather than one per assembly.
publish() {
    local project="$1" rid="$2" dest="$3"
    rm -rf "$dest"
    dotnet publish "$project" -c Release -r "$rid" --self-contained -nologo -v quiet \
        --artifacts-path "$work/build-$rid" -o "$dest" \
        -p:PublishTrimmed=true -p:TrimmerSingleWarn=false -p:PublishReadyToRun=true \
        -p:SatelliteResourceLanguages=en -p:DebugType=none -p:PublishDocumentationFiles=false
}

# The licence texts of what the programs carry: a summary of every NuGet package in the published
# programs with its licence and copyright (from the package's own description), the licence files
# the packages ship, the standard texts the summary names, and the native libraries' notes.
licences() {
    local dest="$1" program_dir="$2"
    rm -rf "$dest"
    mkdir -p "$dest"
    local summary="$dest/copyright"
    {
        echo "Tornvik $version"
        echo
        echo "The programs carry the .NET runtime and these packages (name/version: licence; copyright):"
        echo
    } >"$summary"
    local deps lib name ver dir nuspec lic copy
    for deps in "$program_dir"/tornvik.deps.json "$program_dir"/sim/tornvik-sim.deps.json; do
        grep -o '"[A-Za-z0-9._-]*/[0-9][^"]*": {' "$deps" | sed 's/"\(.*\)": {/\1/'
    done | sort -u | while read -r lib; do
        name="${lib%%/*}"
        ver="${lib#*/}"
        dir="$packages/${name,,}/$ver"
        nuspec="$(ls "$dir"/*.nuspec 2>/dev/null | head -1 || true)"
        [ -n "$nuspec" ] || continue
        lic="$(sed -n 's:.*<license type="expression">\(.*\)</license>.*:\1:p' "$nuspec" | head -1)"
        [ -n "$lic" ] || lic="see $name.$(sed -n 's:.*<license type="file">\(.*\)</license>.*:\1:p' "$nuspec" | head -1)"
        copy="$(sed -n 's:.*<copyright>\(.*\)</copyright>.*:\1:p' "$nuspec" | head -1)"
        echo "  $lib: $lic; ${copy:-no copyright line given}" >>"$summary"
        for f in "$dir"/LICENSE* "$dir"/License* "$dir"/license* "$dir"/THIRD-PARTY-NOTICES*; do
            if [ -f "$f" ]; then cp "$f" "$dest/$name.$(basename "$f")" && chmod 644 "$dest/$name.$(basename "$f")"; fi
        done
    done
    local runtime
    runtime="$(ls -d "$packages"/microsoft.netcore.app.runtime.linux-x64/* "$packages"/microsoft.netcore.app.runtime.win-x64/* 2>/dev/null | head -1 || true)"
    if [ -n "$runtime" ]; then
        cp "$runtime/LICENSE.TXT" "$dest/dotnet-runtime.LICENSE.TXT"
        cp "$runtime/THIRD-PARTY-NOTICES.TXT" "$dest/dotnet-runtime.THIRD-PARTY-NOTICES.TXT"
        chmod 644 "$dest"/dotnet-runtime.*
        echo "  the .NET runtime $(basename "$runtime"): MIT; see dotnet-runtime.LICENSE.TXT and dotnet-runtime.THIRD-PARTY-NOTICES.TXT" >>"$summary"
    fi
    {
        echo
        echo "The licences named: MIT (MIT.txt), Zlib (Zlib.txt), Apache-2.0 (Apache-2.0.txt; on Debian also"
        echo "/usr/share/common-licenses/Apache-2.0). The native libraries: native.txt."
    } >>"$summary"
    cp packaging/licences/MIT.txt packaging/licences/Zlib.txt packaging/licences/native.txt "$dest/"
    if [ -f /usr/share/common-licenses/Apache-2.0 ]; then
        cp /usr/share/common-licenses/Apache-2.0 "$dest/Apache-2.0.txt"
    else
        echo "Apache License 2.0: https://www.apache.org/licenses/LICENSE-2.0.txt" >"$dest/Apache-2.0.txt"
    fi
}

# The folder that is installed as a whole: tornvik at the top, tornvik-sim in sim/ (each trimmed to
# what it uses, so they cannot share one runtime), and the scenario files.
program_tree() {
    local rid="$1" dest="$2"
    publish src/Tornvik.Desktop/Tornvik.Desktop.csproj "$rid" "$dest"
    publish src/Tornvik.SimHost/Tornvik.SimHost.csproj "$rid" "$dest/sim"
    mkdir -p "$dest/scenarios"
    cp scenarios/*.json "$dest/scenarios/"
}

linux() {
    local name="tornvik-$version-linux-x64"
    local tree="$work/$name"
    rm -rf "$tree"
    program_tree linux-x64 "$tree"
    local icons="$work/icons"
    rm -rf "$icons"
    dotnet publish packaging/Tornvik.Icon/Tornvik.Icon.csproj -c Release -nologo -v quiet --artifacts-path "$work/build-icon" -o "$work/icon-maker"
    dotnet "$work/icon-maker/Tornvik.Icon.dll" "$icons"

    # The archive: the program's folder with its licences and icons beside it.
    licences "$work/licences" "$tree"
    rm -rf "$tree/licences" "$tree/icons"
    cp -r "$work/licences" "$tree/licences"
    cp -r "$icons" "$tree/icons"
    tar -C "$work" -czf "$out/$name.tar.gz" "$name"
    rm -rf "$tree/licences" "$tree/icons"

    # The Debian package. No maintainer scripts: dpkg's triggers of the menu and icon caches see the
    # new files, and removal takes only the files listed here, never what the user made (the
    # settings, records and pictures are in the user's XDG folders).
    local root="$work/deb"
    rm -rf "$root"
    mkdir -p "$root/DEBIAN" "$root/opt" "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/icons" "$root/usr/share/doc"
    cp -r "$tree" "$root/opt/tornvik"
    ln -s ../../opt/tornvik/tornvik "$root/usr/bin/tornvik"
    ln -s ../../opt/tornvik/sim/tornvik-sim "$root/usr/bin/tornvik-sim"
    cp packaging/debian/tornvik.desktop "$root/usr/share/applications/tornvik.desktop"
    cp -r "$icons/hicolor" "$root/usr/share/icons/hicolor"
    cp -r "$work/licences" "$root/usr/share/doc/tornvik"
    chmod -R u+rwX,go+rX,go-w "$root"
    local size
    size="$(du -sk --exclude=DEBIAN "$root" | cut -f1)"
    sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$size/" packaging/debian/control.in >"$root/DEBIAN/control"
    (cd "$root" && find . -path ./DEBIAN -prune -o -type f -printf '%P\0' | sort -z | xargs -0 md5sum >DEBIAN/md5sums)
    dpkg-deb --root-owner-group -Zxz -z6 --build "$root" "$out/tornvik_${version}_amd64.deb" >/dev/null
}

windows() {
    local name="tornvik-$version-win-x64"
    local tree="$work/$name"
    rm -rf "$tree"
    program_tree win-x64 "$tree"
    licences "$tree/licences" "$tree"
    rm -f "$out/$name.zip"
    if command -v zip >/dev/null 2>&1; then
        (cd "$work" && zip -q -r -9 "$out/$name.zip" "$name")
    else
        (cd "$work" && python3 -m zipfile -c "$out/$name.zip" "$name")
    fi
    # What the Windows build holds, for a reader without Windows.
    (cd "$tree" && find . -type f | sed 's:^\./::' | sort) >"$out/$name.contents.txt"
}

for rid in "${rids[@]}"; do
    case "$rid" in
        linux-x64) linux ;;
        win-x64) windows ;;
    esac
done
ls -l "$out" | grep -v '^total\|work$' >&2
