# Sourced by the measuring scripts (idle-cpu.sh, playback.sh): starts the desktop app on its own Xvfb and logs it in.
#
#   start_app NAME [app options]   # scratch folder /tmp/ombrelix-NAME-*, the build (BIN, or a Release build made
#                                  # here), a 1600x900 Xvfb on a free display, the app with a fresh data folder;
#                                  # sets WORK, ARTIFACTS, BIN, app (its process id); on exit stops both
#                                  # and removes a build made here
#   start_command NAME CMD [args]  # the same for an installed app: CMD as it is, with a fresh home folder
#                                  # ($WORK/home, the XDG folders under it) and no --data-dir; as the user
#                                  # RUN_AS when set (root starting it as an ordinary user)
#   login_demo                     # logs in as the embedded server's demo user; runs the command BEFORE_LOGIN
#                                  # (when set) once the first screen is up, just before the first click
#
# The login takes English, demo / ombrelix-demo, the offered time zone, and closes the how-to pages with Escape;
# fields and buttons are found by their colours in a column of the screen.
# Needs Xvfb, xdotool and ImageMagick's import and convert (Debian: apt-get install -y xvfb xdotool imagemagick).

PIDS=()

cleanup() {
    for pid in "${PIDS[@]}"; do kill "$pid" 2>/dev/null || true; done
    wait 2>/dev/null || true
    # A build made here is hundreds of megabytes; the screens and the log stay.
    if [ -n "${BUILT_HERE:-}" ]; then rm -rf "$BUILT_HERE"; fi
}

begin_session() {
    trap cleanup EXIT
    for tool in Xvfb xdotool import convert; do
        command -v "$tool" >/dev/null || { echo "$tool is missing: apt-get install -y xvfb xdotool imagemagick" >&2; exit 1; }
    done
    WORK="$(mktemp -d "/tmp/ombrelix-$1-XXXXXX")"
    ARTIFACTS="${ARTIFACTS:-$WORK/artifacts}"
    mkdir -p "$ARTIFACTS"
}

start_display() {
    local display=90
    while [ -e "/tmp/.X$display-lock" ]; do display=$((display + 1)); done
    Xvfb ":$display" -screen 0 1600x900x24 -nolisten tcp >/dev/null 2>&1 &
    PIDS+=($!)
    export DISPLAY=":$display"
    sleep 1
}

start_app() {
    begin_session "$1"
    shift
    BIN="${BIN:-}"
    if [ -z "$BIN" ]; then
        BIN="$WORK/bin"
        BUILT_HERE="$BIN"
        echo "building Release into $BIN"
        dotnet build "$ROOT/src/Ombrelix.Desktop" -c Release -o "$BIN" -v quiet -nologo >/dev/null
    fi
    start_display
    (cd "$BIN" && exec dotnet Ombrelix.Desktop.dll --data-dir "$WORK/data" "$@") >"$ARTIFACTS/app.log" 2>&1 &
    app=$!
    PIDS+=($app)
}

start_command() {
    begin_session "$1"
    local command="$2"
    shift 2
    mkdir -p "$WORK/home"
    local as=()
    if [ -n "${RUN_AS:-}" ]; then
        chmod 755 "$WORK"
        chown "$RUN_AS" "$WORK/home"
        as=(runuser -u "$RUN_AS" --)
    fi
    start_display
    (cd / && exec "${as[@]}" env -u XDG_DATA_HOME -u XDG_CONFIG_HOME -u XDG_CACHE_HOME HOME="$WORK/home" "$command" "$@") >"$ARTIFACTS/app.log" 2>&1 &
    app=$!
    PIDS+=($app)
}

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

login_demo() {
    local FIELD='#F3F5F7' BLUE='#1166C4' english name password confirm
    timeout 90 xdotool search --sync --name Ombrelix >/dev/null \
        || { echo "the app's window did not appear; see $ARTIFACTS/app.log" >&2; exit 1; }
    sleep 12                                   # the embedded server starts, the first screen fades in
    if [ -n "${BEFORE_LOGIN:-}" ]; then $BEFORE_LOGIN; fi
    english=$(nth "$BLUE" 830 1); need "$english" "the English button"
    click 830 "$english" 4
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
}
