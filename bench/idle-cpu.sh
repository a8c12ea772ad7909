#!/usr/bin/env bash
# Idle CPU of the desktop app sitting on the map after login, under Xvfb with Mesa's software renderer.
#
#   bench/idle-cpu.sh                  # builds Release, logs in as the embedded server's demo user, measures 30 s
#   BIN=/path/to/build bench/idle-cpu.sh   # measures an existing build output (a folder with Ombrelix.Desktop.dll)
#   DURATION=60 SETTLE=20 bench/idle-cpu.sh
#
# This is a measurement script, not a BenchmarkDotNet benchmark: BenchmarkDotNet times calls inside its own
# process, while idle cost is what a whole separate process (engine thread, GL driver threads, embedded server)
# uses while nothing happens. The figure is the process's user+system CPU time from /proc/<pid>/stat over the
# window, divided by the wall time: 100 % is one core. It also prints the busiest threads and the resident size.
# The login is driven with xdotool on a 1600x900 screen (fresh data folder, English, demo / ombrelix-demo, the
# offered time zone, the how-to pages closed with Escape); fields and buttons are found by their colours in a
# column of the screen. A screenshot of the measured screen is kept beside the figures so that a run that did
# not reach the map is easy to spot.
#
# Needs Xvfb, xdotool and ImageMagick's import and convert (Debian: apt-get install -y xvfb xdotool imagemagick).
set -euo pipefail

ROOT="$(cd "$(dirname "$0")/.." && pwd)"
DURATION="${DURATION:-30}"
SETTLE="${SETTLE:-15}"
WORK="$(mktemp -d /tmp/ombrelix-idle-XXXXXX)"
ARTIFACTS="${ARTIFACTS:-$WORK/artifacts}"
PIDS=()

cleanup() {
    for pid in "${PIDS[@]}"; do kill "$pid" 2>/dev/null || true; done
    wait 2>/dev/null || true
}
trap cleanup EXIT

for tool in Xvfb xdotool import convert; do
    command -v "$tool" >/dev/null || { echo "$tool is missing: apt-get install -y xvfb xdotool imagemagick" >&2; exit 1; }
done
mkdir -p "$ARTIFACTS"

BIN="${BIN:-}"
if [ -z "$BIN" ]; then
    BIN="$WORK/bin"
    echo "building Release into $BIN"
    dotnet build "$ROOT/src/Ombrelix.Desktop" -c Release -o "$BIN" -v quiet -nologo >/dev/null
fi

# A free display number.
display=90
while [ -e "/tmp/.X$display-lock" ]; do display=$((display + 1)); done
Xvfb ":$display" -screen 0 1600x900x24 -nolisten tcp >/dev/null 2>&1 &
PIDS+=($!)
export DISPLAY=":$display"
sleep 1

(cd "$BIN" && exec dotnet Ombrelix.Desktop.dll --data-dir "$WORK/data") >"$ARTIFACTS/app.log" 2>&1 &
app=$!
PIDS+=($app)

click() { xdotool mousemove "$1" "$2" click 1; sleep "${3:-1}"; }

# The middles of the runs of COLOUR at least 20 pixels tall down the screen's column X, one per line: the login
# page's fields and the blue buttons are found where they are, whatever lines the page shows above them.
runs() {
    import -window root "$WORK/screen.png"
    convert "$WORK/screen.png" -crop "1x900+$2+0" txt:- | awk -v c="$1" '
        NR > 1 { split($1, p, /[,:]/); y = p[2]
                 if ($3 == c) { if (n == 0) top = y; n++ } else { if (n >= 20) print top + int(n / 2); n = 0 } }
        END { if (n >= 20) print top + int(n / 2) }'
}
nth() { runs "$1" "$2" | sed -n "$3p"; }
need() { [ -n "$1" ] || { echo "could not find $2 on the screen; see $WORK/screen.png" >&2; exit 1; }; }

FIELD='#F3F5F7'
BLUE='#1A8CF7'
xdotool search --sync --name Ombrelix >/dev/null
sleep 12                                   # the embedded server starts, the first screen fades in
english=$(nth "$BLUE" 911 1); need "$english" "the English button"
click 911 "$english" 4
name=$(nth "$FIELD" 800 1); password=$(nth "$FIELD" 800 2)
need "$name" "the user-name field"; need "$password" "the password field"
click 800 "$name" 0.5
xdotool type --delay 60 demo
sleep 0.5
click 800 "$password" 0.5
xdotool type --delay 60 ombrelix-demo
sleep 0.5
xdotool key Return
sleep 6
confirm=$(runs "$BLUE" 800 | tail -1); need "$confirm" "the time zone's Confirm button"
click 800 "$confirm" 5                     # keep the offered time zone
xdotool key Escape                         # close the how-to pages
sleep 3
xdotool mousemove 1590 890                 # out of the way, over no control
sleep "$SETTLE"
import -window root "$ARTIFACTS/measured-screen.png"

hz=$(getconf CLK_TCK)
ticks() { awk '{print $14 + $15}' "/proc/$app/stat"; }
t0=$(ticks); s0=$(date +%s.%N)
sleep "$DURATION"
t1=$(ticks); s1=$(date +%s.%N)
import -window root "$ARTIFACTS/after-screen.png"

cpu=$(awk -v a="$t0" -v b="$t1" -v s="$s0" -v e="$s1" -v hz="$hz" 'BEGIN { printf "%.1f", 100 * (b - a) / hz / (e - s) }')
rss=$(awk '/VmRSS/ {print $2 / 1024 " MB"}' "/proc/$app/status")
{
    echo "idle CPU over ${DURATION}s: ${cpu} % of one core (resident ${rss}); build: $BIN"
    echo "busiest threads (lifetime average):"
    ps -L -o pcpu=,comm= -p "$app" | sort -nr | head -5
} | tee "$ARTIFACTS/result.txt"
echo "screens and log: $ARTIFACTS"
