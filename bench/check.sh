#!/usr/bin/env bash
# Runs the measurements that have a goal, prints each figure beside its goal, and exits 1 when any misses.
# On demand, on a machine like the ones the goals were set on (Release, Xvfb with Mesa's software renderer);
# not part of the test suite: these are measurements, not tests.
#
#   bench/check.sh                     # builds Release once, then every measurement (about 8 minutes)
#   BIN=/path/to/build bench/check.sh  # the desktop measurements use that build output instead
#   ONLY="cluster idle" bench/check.sh # some of: decode cluster idle reload playback
#
# decode    the app's decode, clamp and paint of a 1000 × 1000 grid against a copy of its payload (BenchmarkDotNet)
# cluster   a cluster's bytes beyond its payload, managed and GPU copies (bench/Ombrelix.Benchmarks cluster-memory)
# idle      idle CPU on the map after login (bench/idle-cpu.sh)
# reload    the same with automatic reload on (AUTO_RELOAD=1 bench/idle-cpu.sh)
# playback  frames over budget from the login through the first update and during playback, full collections
#           and CPU during playback (bench/playback.sh)
#
# Needs Xvfb, xdotool and ImageMagick (Debian: apt-get install -y xvfb xdotool imagemagick).
set -uo pipefail

ROOT="$(cd "$(dirname "$0")/.." && pwd)"
ONLY="${ONLY:-decode cluster idle reload playback}"
OUT="$(mktemp -d /tmp/ombrelix-check-XXXXXX)"
BENCH="$ROOT/bench/Ombrelix.Benchmarks"
misses=0
rows=()

wants() { [[ " $ONLY " == *" $1 "* ]]; }

# check NAME VALUE OP GOAL UNIT: one row of the table; OP is <= (the figure may not exceed the goal).
check() {
    local name="$1" value="$2" goal="$4" unit="$5" verdict
    if [ -z "$value" ]; then verdict="NOT MEASURED"; misses=$((misses + 1))
    elif awk -v v="$value" -v g="$goal" 'BEGIN { exit !(v <= g) }'; then verdict="ok"
    else verdict="MISS"; misses=$((misses + 1)); fi
    rows+=("$(printf '%-46s %10s %-12s goal <= %-8s %s' "$name" "$value" "$unit" "$goal" "$verdict")")
    printf '%s\n' "${rows[-1]}"
}

figure() { sed -n 's/^figures: //p' "$1" | tr ' ' '\n' | sed -n "s/^$2=//p" | tail -1; }

if [ -z "${BIN:-}" ] && { wants idle || wants reload || wants playback; }; then
    BIN="$OUT/bin"
    echo "building Release into $BIN"
    dotnet build "$ROOT/src/Ombrelix.Desktop" -c Release -o "$BIN" -v quiet -nologo >/dev/null || { echo "the build failed" >&2; exit 2; }
    trap 'rm -rf "$OUT/bin"' EXIT
fi
export BIN

if wants decode || wants cluster; then
    dotnet build "$BENCH" -c Release -v quiet -nologo >/dev/null || { echo "the benchmarks' build failed" >&2; exit 2; }
fi

if wants decode; then
    (cd "$BENCH" && dotnet run -c Release --no-build -- --filter '*RainDecodeBenchmarks*' --job short \
        --artifacts "$OUT/decode" >"$OUT/decode.log" 2>&1)
    csv=$(ls "$OUT"/decode/results/*RainDecodeBenchmarks-report.csv 2>/dev/null | head -1)
    ratio=""
    [ -n "$csv" ] && ratio=$(awk -F, 'NR == 1 { for (i = 1; i <= NF; i++) if ($i == "Ratio") r = i; next } $1 ~ /DecodeClampPaint/ { gsub(/"/, "", $r); print $r }' "$csv")
    check "decode, clamp, paint (× a copy of the payload)" "$ratio" "<=" 25 "×"
fi

if wants cluster; then
    (cd "$OUT" && xvfb-run -a -s "-screen 0 640x480x24" dotnet run -c Release --no-build --project "$BENCH" -- cluster-memory >"$OUT/cluster.log" 2>&1)
    grep '^cluster memory' "$OUT/cluster.log"
    per=$(sed -n 's/^cluster memory: \([0-9.]*\) B per cell.*/\1/p' "$OUT/cluster.log")
    check "a cluster beyond its payload" "$per" "<=" 3 "B per cell"
fi

if wants idle; then
    ARTIFACTS="$OUT/idle" bash "$ROOT/bench/idle-cpu.sh" >"$OUT/idle.log" 2>&1
    check "idle CPU" "$(figure "$OUT/idle/result.txt" idle_cpu 2>/dev/null)" "<=" 1 "% of a core"
fi

if wants reload; then
    # A minute long: the embedded server draws the new minute's grids once a minute, and the window holds one.
    AUTO_RELOAD=1 DURATION=60 ARTIFACTS="$OUT/reload" bash "$ROOT/bench/idle-cpu.sh" >"$OUT/reload.log" 2>&1
    check "idle CPU, automatic reload on" "$(figure "$OUT/reload/result.txt" idle_cpu 2>/dev/null)" "<=" 3 "% of a core"
fi

if wants playback; then
    ARTIFACTS="$OUT/playback" bash "$ROOT/bench/playback.sh" >"$OUT/playback.log" 2>&1
    r="$OUT/playback/result.txt"
    check "frames over budget, login to first update" "$(figure "$r" login_over 2>/dev/null)" "<=" 0 "frames"
    check "frames over budget, playback" "$(figure "$r" playback_over 2>/dev/null)" "<=" 0 "frames"
    check "full collections, playback (30 s)" "$(figure "$r" playback_gen2 2>/dev/null)" "<=" 1 "collections"
    check "playback CPU" "$(figure "$r" playback_cpu 2>/dev/null)" "<=" 25 "% of a core"
fi

echo
echo "summary ($(date -u '+%Y-%m-%d %H:%M UTC'), $(nproc) cores, logs in $OUT):"
printf '%s\n' "${rows[@]}"
[ "$misses" -eq 0 ] && { echo "all goals met"; exit 0; }
echo "$misses goal(s) missed"
exit 1
