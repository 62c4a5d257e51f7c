#!/usr/bin/env bash
# Installs the Debian package into a throwaway root with dpkg and runs the installed programs from
# the installed files alone: no dotnet, no checkout, a home of their own. Each check prints
# "ok NAME" or "FAILED NAME: why"; the last line is "package checks: N passed, N failed".
# Usage: tests/package/check.sh PACKAGE.deb VERSION
set -uo pipefail
deb="$(realpath "$1")"
version="$2"
passed=0
failed=0
ok() { echo "ok $1"; passed=$((passed + 1)); }
bad() { echo "FAILED $1: $2"; failed=$((failed + 1)); }
check() { # check NAME WHY COMMAND...: ok when COMMAND succeeds
    local name="$1" why="$2"
    shift 2
    if "$@"; then ok "$name"; else bad "$name" "$why"; fi
}

root="$(mktemp -d "${TMPDIR:-/tmp}/tornvik-root.XXXXXX")"
sim=""
trap '[ -n "$sim" ] && kill -TERM "$sim" 2>/dev/null; rm -rf "$root"' EXIT
home="$root/home/technician"
mkdir -p "$home" "$root/var/lib/dpkg/info" "$root/var/lib/dpkg/updates" "$root/var/log" "$root/work"
touch "$root/var/lib/dpkg/status" "$root/var/lib/dpkg/available"
force=(--force-depends)
if [ "$(id -u)" != 0 ]; then force+=(--force-not-root); fi

# The package's own description.
control="$(dpkg-deb --field "$deb")"
field() { sed -n "s/^$1: //p" <<<"$control"; }
check "control: package and version" "Package $(field Package), Version $(field Version), want tornvik $version" \
    test "$(field Package) $(field Version) $(field Architecture)" = "tornvik $version amd64"
depends="$(field Depends)"
missing=""
for d in libc6 libstdc++6 libicu72 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libgl1 fonts-dejavu-core; do
    grep -q "\b$d\b" <<<"$depends" || missing+=" $d"
done
check "control: runtime dependencies listed" "Depends lacks$missing" test -z "$missing"

# Maintainer scripts: removal must never reach the user's files; the package relies on dpkg's
# triggers and has none. Any that appear must at least be valid shell that names no home folder.
scripts="$root/control"
dpkg-deb --control "$deb" "$scripts"
script_problem=""
for s in preinst postinst prerm postrm; do
    if [ -f "$scripts/$s" ]; then
        sh -n "$scripts/$s" || script_problem+=" $s is not valid shell;"
        if grep -qE 'HOME|\.config|\.local|XDG_|/home/' "$scripts/$s"; then script_problem+=" $s names a user's folder;"; fi
    fi
done
check "maintainer scripts leave the user's files alone" "$script_problem" test -z "$script_problem"

# Installed with dpkg into the throwaway root.
if dpkg --root="$root" --log="$root/var/log/dpkg.log" "${force[@]}" -i "$deb" >"$root/work/dpkg-install.log" 2>&1; then
    ok "dpkg installs the package"
else
    bad "dpkg installs the package" "$(tail -3 "$root/work/dpkg-install.log")"
    echo "package checks: $passed passed, $((failed + 1)) failed"
    exit 1
fi

check "tornvik and tornvik-sim on the PATH, inside the installed folder" "usr/bin links do not lead to /opt/tornvik" \
    test -x "$root/usr/bin/tornvik" -a -x "$root/usr/bin/tornvik-sim" -a "$(readlink -f "$root/usr/bin/tornvik")" = "$root/opt/tornvik/tornvik"
entry="$root/usr/share/applications/tornvik.desktop"
entry_ok() { grep -qx 'Type=Application' "$entry" && grep -qx 'Exec=tornvik' "$entry" && grep -qx 'Icon=tornvik' "$entry"; }
check "desktop entry starts tornvik with its icon" "$entry lacks Type=Application, Exec=tornvik or Icon=tornvik" entry_ok
icon_problem=""
for n in 16 32 48 64 128 256; do
    png="$root/usr/share/icons/hicolor/${n}x${n}/apps/tornvik.png"
    # A PNG's width and height are the big-endian words at bytes 16 and 20.
    size="$(od -An -tu1 -j16 -N8 "$png" 2>/dev/null | awk '{print $3*256+$4 "x" $7*256+$8}')"
    [ "$size" = "${n}x${n}" ] || icon_problem+=" ${n}px: ${size:-missing};"
done
check "icon at every hicolor size" "$icon_problem" test -z "$icon_problem"
doc="$root/usr/share/doc/tornvik"
licence_problem=""
for p in Raylib-cs System.CommandLine Microsoft.Data.Sqlite PDFsharp SQLitePCLRaw.core "the .NET runtime"; do
    grep -q "$p" "$doc/copyright" 2>/dev/null || licence_problem+=" $p;"
done
for f in MIT.txt Zlib.txt Apache-2.0.txt SQLite.LICENSE.txt dotnet-runtime.THIRD-PARTY-NOTICES.TXT; do
    [ -s "$doc/$f" ] || licence_problem+=" $f missing;"
done
check "licences of the dependencies" "$licence_problem" test -z "$licence_problem"

# The installed programs, from the installed files alone: a bare environment, a home of their
# own inside the root, started from an empty folder.
# Always called in a subshell ($(...) or &): exec keeps one process, so $! of "run … &" is the
# program itself and can be stopped.
run() {
    exec env -i HOME="$home" PATH="$root/usr/bin:/usr/bin:/bin" LANG=C.UTF-8 ${DISPLAY:+DISPLAY="$DISPLAY"} ${XAUTHORITY:+XAUTHORITY="$XAUTHORITY"} \
        bash -c 'cd "$0" && exec "$@"' "$root/work" "$@"
}
out="$(run tornvik --version 2>&1)"
check "tornvik --version" "printed \"$out\"" test "$out" = "$version"
out="$(run tornvik-sim --version 2>&1)"
check "tornvik-sim --version" "printed \"$out\"" test "$out" = "$version"
out="$(run tornvik --help 2>&1)"
check "tornvik --help names the link option" "$(head -2 <<<"$out")" grep -q -- '--link' <<<"$out"
out="$(run tornvik measure --scenario "$root/opt/tornvik/scenarios/basic.json" --json 2>&1)"
check "tornvik measure on an installed scenario" "$(tail -3 <<<"$out")" grep -q '"verticalOffset"' <<<"$out"

# A link to a kit: the installed tornvik-sim serves the simulated kit over TCP, the installed tornvik
# measures over --link (a short latency keeps it to seconds).
sed 's/"latency": [0-9.]*/"latency": 0.005/' "$root/opt/tornvik/scenarios/basic.json" >"$root/work/quick.json"
run tornvik-sim --listen 127.0.0.1:0 --scenario "$root/work/quick.json" >"$root/work/sim.out" 2>&1 &
sim=$!
for _ in $(seq 50); do grep -q 'control on port' "$root/work/sim.out" && break; sleep 0.1; done
link="$(sed -n 's/^link: //p' "$root/work/sim.out")"
control="$(sed -n 's/.*control on port \([0-9]*\).*/\1/p' "$root/work/sim.out")"
out="$(run timeout 120 tornvik measure --scenario "$root/work/quick.json" --link "$link" --sim-control "127.0.0.1:$control" --json 2>&1)"
kill -TERM "$sim" 2>/dev/null
wait "$sim" 2>/dev/null
check "tornvik measure over --link to the installed tornvik-sim" "link ${link:-none}: $(tail -3 <<<"$out")" grep -q '"verticalOffset"' <<<"$out"

# The first frame, under a display of its own, with the settings and data in the XDG folders.
shot="$root/work/first-frame.png"
if command -v xvfb-run >/dev/null 2>&1 && [ -z "${DISPLAY:-}" ]; then
    out="$(env -i HOME="$home" PATH="$root/usr/bin:/usr/bin:/bin" LANG=C.UTF-8 xvfb-run -a -s "-screen 0 1280x720x24" \
        bash -c 'cd "$0" && exec tornvik --screenshot "$1"' "$root/work" "$shot" 2>&1)"
else
    out="$(run tornvik --screenshot "$shot" 2>&1)"
fi
size="$(od -An -tu1 -j16 -N8 "$shot" 2>/dev/null | awk '{print $3*256+$4 "x" $7*256+$8}')"
check "first frame of the installed window" "screenshot ${size:-missing}: $(tail -2 <<<"$out")" test "$size" = "1280x720"
check "settings and log in the XDG folders" "no $home/.config/tornvik/settings.json or $home/.local/share/tornvik/tornvik.log" \
    test -f "$home/.config/tornvik/settings.json" -a -f "$home/.local/share/tornvik/tornvik.log"
check "nothing written into the installed folder" "$(find "$root/opt/tornvik" -newer "$root/work/dpkg-install.log" | head -3)" \
    test -z "$(find "$root/opt/tornvik" -newer "$root/work/dpkg-install.log" | head -1)"

# Removal takes the program and leaves what the user made.
mkdir -p "$home/Pictures"
echo picture >"$home/Pictures/tornvik-kept.png"
if dpkg --root="$root" --log="$root/var/log/dpkg.log" "${force[@]}" -r tornvik >"$root/work/dpkg-remove.log" 2>&1; then
    gone=""
    for f in opt/tornvik/tornvik usr/bin/tornvik usr/bin/tornvik-sim usr/share/applications/tornvik.desktop; do
        [ -e "$root/$f" ] || [ -L "$root/$f" ] && gone+=" $f still there;"
    done
    check "dpkg -r removes the program" "$gone" test -z "$gone"
    check "dpkg -r leaves settings, records and pictures" "the user's files went" \
        test -f "$home/.config/tornvik/settings.json" -a -f "$home/.local/share/tornvik/tornvik.log" -a -f "$home/Pictures/tornvik-kept.png"
else
    bad "dpkg -r removes the program" "$(tail -3 "$root/work/dpkg-remove.log")"
fi

echo "package checks: $passed passed, $failed failed"
[ "$failed" -eq 0 ]
