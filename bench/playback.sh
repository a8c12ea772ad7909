#!/usr/bin/env bash
# Frame work of the desktop app during 30 s of slider playback on the map with every cluster raining, counted by
# the host's own frame timer (--frame-log: every engine frame, drawn or not, from input to Present), under Xvfb with
# Mesa's software renderer. Also the frames over budget from the login through the first update,
# and the process's CPU over the playback window (100 % is one core).
#
#   bench/playback.sh                      # builds Release, logs in as the embedded server's demo user
#   BIN=/path/to/build bench/playback.sh   # measures an existing build output (a folder with Ombrelix.Desktop.dll)
#   DURATION=60 bench/playback.sh
#
# After the login the slider is stepped to the last time (→), then Space starts playback, which runs from the
# first time to the last and stops there; Space is pressed again whenever it stopped, so the whole window plays.
# The figures are the differences of the frame log's lines at the window's ends: frames, frames over the
# 66.7 ms budget, the mean and the slowest frame, the garbage collector's pause time and full collections.
# The last line of the result (figures: name=value ...) is what bench/check.sh reads.
#
# Needs Xvfb, xdotool and ImageMagick's import and convert (Debian: apt-get install -y xvfb xdotool imagemagick).
set -euo pipefail

ROOT="$(cd "$(dirname "$0")/.." && pwd)"
DURATION="${DURATION:-30}"
SETTLE="${SETTLE:-10}"
source "$ROOT/bench/desktop-session.sh"
start_app playback --frame-log
LOG="$ARTIFACTS/app.log"
last() { grep '^Frame log:' "$LOG" | tail -1; }
mark_login() { sleep 1.1; last >"$WORK/at-login"; }
BEFORE_LOGIN=mark_login login_demo
sleep "$SETTLE"                            # every cluster's timeline has arrived
for _ in $(seq 1 100); do xdotool key Right; sleep 0.05; done
sleep 2
import -window root "$ARTIFACTS/before-playback.png"

start=$(last); need "$start" "a frame log line (is --frame-log in this build?)"
begin=$(date +%s)
lines_before=$(grep -c '^Frame log:' "$LOG")
hz=$(getconf CLK_TCK)
ticks() { awk '{print $14 + $15}' "/proc/$app/stat"; }
t0=$(ticks); s0=$(date +%s.%N)
xdotool key space
# One pass over the timeline (91 times at 0.2 s) takes about 18 s; after it stops at the end, play again.
next_press=$((begin + 19))
shot=$((begin + 10))
while [ $(($(date +%s) - begin)) -lt "$DURATION" ]; do
    if [ "$(date +%s)" -ge "$next_press" ] && [ $((begin + DURATION - $(date +%s))) -gt 2 ]; then
        xdotool key space
        next_press=$(($(date +%s) + 19))
    fi
    if [ "$(date +%s)" -ge "$shot" ]; then import -window root "$ARTIFACTS/during-playback.png"; shot=$((begin + DURATION * 2)); fi
    sleep 0.2
done
sleep 1.1                                  # one more line covers the window's last second
end=$(last)
t1=$(ticks); s1=$(date +%s.%N)
cpu=$(awk -v a="$t0" -v b="$t1" -v s="$s0" -v e="$s1" -v hz="$hz" 'BEGIN { printf "%.1f", 100 * (b - a) / hz / (e - s) }')
import -window root "$ARTIFACTS/after-playback.png"

grep '^Frame log:' "$LOG" | tail -n +"$lines_before" | awk -v l="$(cat "$WORK/at-login")" -v s="$start" -v e="$end" -v cpu="$cpu" -v load="$(cut -d' ' -f1-3 /proc/loadavg)" '
    function field(line, name,   n, i, a) { n = split(line, a, " "); for (i = 1; i < n; i++) if (a[i] == name) return a[i + 1]; return 0 }
    NR > 1 { if (field($0, "slowest") > slowest) slowest = field($0, "slowest") }
    END {
        frames = field(e, "frames") - field(s, "frames")
        over = field(e, "over") - field(s, "over")
        gen2 = field(e, "gen2") - field(s, "gen2")
        mean = frames > 0 ? (field(e, "work") - field(s, "work")) / frames : 0
        login = field(s, "over") - field(l, "over")
        printf "from the login through the first update to playback: %d frames, %d over the 66.7 ms budget (%d more while the app started)\n", field(s, "frames") - field(l, "frames"), login, field(l, "over")
        printf "playback window: %d frames, %d over the 66.7 ms budget, mean %.1f ms, slowest %.1f ms, GC pause %.1f ms, %d full collections, CPU %s %% of one core (load average %s)\n",
            frames, over, mean, slowest, field(e, "gc-pause") - field(s, "gc-pause"), gen2, cpu, load
        printf "figures: login_over=%d playback_over=%d playback_gen2=%d playback_cpu=%s playback_slowest=%.1f\n", login, over, gen2, cpu, slowest
    }' | tee "$ARTIFACTS/result.txt"
echo "screens and log: $ARTIFACTS"
