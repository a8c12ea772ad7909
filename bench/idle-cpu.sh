#!/usr/bin/env bash
# Idle CPU of the desktop app sitting on the map after login, under Xvfb with Mesa's software renderer.
#
#   bench/idle-cpu.sh                  # builds Release, logs in as the embedded server's demo user, measures 30 s
#   BIN=/path/to/build bench/idle-cpu.sh   # measures an existing build output (a folder with Ombrelix.Desktop.dll)
#   DURATION=60 SETTLE=20 bench/idle-cpu.sh
#   AUTO_RELOAD=1 bench/idle-cpu.sh    # with automatic reload switched on (the second button at the top right)
#
# This is a measurement script, not a BenchmarkDotNet benchmark: BenchmarkDotNet times calls inside its own
# process, while idle cost is what a whole separate process (engine thread, GL driver threads, embedded server)
# uses while nothing happens. The figure is the process's user+system CPU time from /proc/<pid>/stat over the
# window, divided by the wall time: 100 % is one core. It also prints the busiest threads of the window and the
# resident size.
# The login is driven with xdotool (bench/desktop-session.sh). A screenshot of the measured screen is kept beside
# the figures so that a run that did not reach the map is easy to spot.
#
# Needs Xvfb, xdotool and ImageMagick's import and convert (Debian: apt-get install -y xvfb xdotool imagemagick).
set -euo pipefail

ROOT="$(cd "$(dirname "$0")/.." && pwd)"
DURATION="${DURATION:-30}"
SETTLE="${SETTLE:-15}"
source "$ROOT/bench/desktop-session.sh"
start_app idle
login_demo
if [ "${AUTO_RELOAD:-0}" = 1 ]; then
    click 1444 42 1                        # the automatic reload switch of the 1600 x 900 desktop layout
    xdotool mousemove 1590 890
fi
sleep "$SETTLE"
import -window root "$ARTIFACTS/measured-screen.png"

hz=$(getconf CLK_TCK)
ticks() { awk '{print $14 + $15}' "/proc/$app/stat"; }
threads() { for t in /proc/$app/task/*; do echo "$(awk '{print $14 + $15}' "$t/stat" 2>/dev/null || echo 0) $(basename "$t") $(cat "$t/comm" 2>/dev/null)"; done; }
threads >"$ARTIFACTS/threads-before.txt"
t0=$(ticks); s0=$(date +%s.%N)
sleep "$DURATION"
t1=$(ticks); s1=$(date +%s.%N)
threads >"$ARTIFACTS/threads-after.txt"
import -window root "$ARTIFACTS/after-screen.png"

cpu=$(awk -v a="$t0" -v b="$t1" -v s="$s0" -v e="$s1" -v hz="$hz" 'BEGIN { printf "%.1f", 100 * (b - a) / hz / (e - s) }')
rss=$(awk '/VmRSS/ {print $2 / 1024 " MB"}' "/proc/$app/status")
{
    echo "idle CPU over ${DURATION}s${AUTO_RELOAD:+ (automatic reload $AUTO_RELOAD)}: ${cpu} % of one core (resident ${rss}); build: $BIN"
    echo "busiest threads over the window (% of one core):"
    awk -v hz="$hz" -v s="$s0" -v e="$s1" 'NR == FNR { a[$2] = $1; next } { n = $1 - a[$2]; if (n > 0) { $1 = ""; sub(/^ [0-9]+ /, ""); printf "%5.2f %s\n", 100 * n / hz / (e - s), $0 } }' \
        "$ARTIFACTS/threads-before.txt" "$ARTIFACTS/threads-after.txt" | sort -nr | head -6
    echo "figures: idle_cpu=$cpu"
} | tee "$ARTIFACTS/result.txt"
echo "screens and log: $ARTIFACTS"
