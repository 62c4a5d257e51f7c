#!/usr/bin/env bash
# Everything CI checks. Installs what a fresh machine lacks (as root), builds in Release with
# warnings as errors, checks formatting, runs every test project and ends with "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

passed=0
failed=0
finish() {
    echo "$passed passed, $failed failed"
    if [ "$failed" -gt 0 ]; then exit 1; fi
    exit 0
}
step_failed() {
    echo "test.sh: $1 failed" >&2
    failed=$((failed + 1))
}

# System packages: a window server for the window tests, input for them, a TrueType font and PostgreSQL.
missing=()
command -v Xvfb >/dev/null 2>&1 || missing+=(xvfb)
command -v xvfb-run >/dev/null 2>&1 || missing+=(xvfb)
command -v xauth >/dev/null 2>&1 || missing+=(xauth)
command -v xdotool >/dev/null 2>&1 || missing+=(xdotool)
command -v fc-match >/dev/null 2>&1 || missing+=(fontconfig)
if ! ls /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf >/dev/null 2>&1; then missing+=(fonts-dejavu-core); fi
# A PostgreSQL server for the plant-records tests, which start a throwaway cluster of their own.
if ! ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1; then missing+=(postgresql); fi
if [ "${#missing[@]}" -gt 0 ]; then
    if [ "$(id -u)" = 0 ]; then
        echo "test.sh: installing ${missing[*]}" >&2
        apt-get update -qq >/dev/null
        DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends $(printf '%s\n' "${missing[@]}" | sort -u) >/dev/null \
            || echo "test.sh: could not install ${missing[*]}" >&2
    else
        echo "test.sh: missing ${missing[*]} (run as root to install them)" >&2
    fi
fi

if ! dotnet restore Tornvik.slnx; then step_failed "restore"; finish; fi
if ! dotnet build Tornvik.slnx -c Release --no-restore -warnaserror; then step_failed "build"; finish; fi
if ! dotnet format Tornvik.slnx --verify-no-changes --no-restore; then step_failed "format check"; fi

results="$PWD/artifacts/test-results"
rm -rf "$results"
mkdir -p "$results"

# One project's run, in the background: its output goes to a log of its own, printed whole when
# it ends, and its exit status to a file beside its results.
run_project() {
    local project="$1" name
    name="$(basename "$project" .csproj)"
    local cmd=(dotnet test "$project" -c Release --no-build --logger "trx;LogFileName=$name.trx" --results-directory "$results")
    # The window tests start an X server per test class; the mesh test opens its window in the
    # test host itself, which needs a display of its own.
    if [ "$name" = "Tornvik.Desktop.Tests" ] && [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
        cmd=(xvfb-run -a -s "-screen 0 1280x720x24" "${cmd[@]}")
    fi
    "${cmd[@]}" >"$results/$name.log" 2>&1
    echo $? >"$results/$name.status"
}

collect() {
    local name="$1"
    cat "$results/$name.log"
    local status
    status="$(cat "$results/$name.status" 2>/dev/null || echo 1)"
    local trx="$results/$name.trx"
    if [ ! -f "$trx" ]; then
        step_failed "$name (no results)"
        return
    fi
    local counters p f e t a
    counters="$(grep -o '<Counters [^>]*>' "$trx" | head -1)"
    p="$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")"
    f="$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")"
    e="$(sed -n 's/.* error="\([0-9]*\)".*/\1/p' <<<"$counters")"
    t="$(sed -n 's/.* timeout="\([0-9]*\)".*/\1/p' <<<"$counters")"
    a="$(sed -n 's/.* aborted="\([0-9]*\)".*/\1/p' <<<"$counters")"
    passed=$((passed + ${p:-0}))
    failed=$((failed + ${f:-0} + ${e:-0} + ${t:-0} + ${a:-0}))
    # A test host that crashes still leaves a results file, with the tests it never ran missing:
    # a non-zero exit without a counted failure, or an aborted run, is a failure of its own.
    if { [ "$status" -ne 0 ] && [ "${f:-0}" -eq 0 ]; } || grep -q '<ResultSummary outcome="Aborted"' "$trx"; then
        step_failed "$name (the test run did not complete, exit $status)"
    fi
}

# The Debian package, built and installed into a throwaway root beside the test projects (it builds
# in a folder of its own); each of its checks counts as a test.
package_step() {
    local version
    version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)"
    { ./package.sh linux-x64 && tests/package/check.sh "artifacts/package/tornvik_${version}_amd64.deb" "$version"; } >"$results/package.log" 2>&1
    echo $? >"$results/package.status"
}
package_step &
package_pid=$!

# The projects run side by side (the longest, the window tests, sets the pace); their results
# are counted one by one once all have ended.
names=()
pids=()
for project in tests/*.Tests/*.Tests.csproj; do
    names+=("$(basename "$project" .csproj)")
    run_project "$project" &
    pids+=($!)
done
for pid in "${pids[@]}"; do
    wait "$pid"
done
for name in "${names[@]}"; do
    collect "$name"
done
wait "$package_pid"
cat "$results/package.log"
package_counts="$(sed -n 's/^package checks: \([0-9]*\) passed, \([0-9]*\) failed$/\1 \2/p' "$results/package.log")"
if [ -n "$package_counts" ]; then
    passed=$((passed + ${package_counts% *}))
    failed=$((failed + ${package_counts#* }))
else
    step_failed "package (not built, exit $(cat "$results/package.status" 2>/dev/null || echo 1))"
fi

finish
