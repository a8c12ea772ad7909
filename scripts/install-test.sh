#!/usr/bin/env bash
# Installs what scripts/package.sh built, as a user would, and checks it: the Debian package installs (dpkg -i),
# `ombrelix --version` prints the build's version, /usr/bin/ombrelix started under Xvfb by an ordinary user (who
# cannot write to /opt) with a fresh home logs in as the demo user and shows the map (screenshot installed-map.png in OUT, its tile colours counted), quits
# cleanly on SIGTERM, and the package removes. Ends with "install: N passed, N failed".
#   bash scripts/install-test.sh [OUT]    (OUT: where the screenshot and the app's log go; default artifacts/install-test)
# Needs root (dpkg -i); builds the packages first unless OMBRELIX_PACKAGES_BUILT=1 says artifacts/ holds them.
set -uo pipefail
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
cd "$ROOT"
OUT="${1:-$ROOT/artifacts/install-test}"
mkdir -p "$OUT"
passed=0 failed=0
check() { # NAME COMMAND...: one counted check
  local name="$1"; shift
  if "$@"; then echo "install: ok   $name"; passed=$((passed + 1)); else echo "install: FAIL $name"; failed=$((failed + 1)); fi
}
finish() { echo "install: $passed passed, $failed failed"; [ "$failed" -eq 0 ]; exit $?; }

if [ "$(id -u)" -ne 0 ]; then echo "install: needs root for dpkg -i" >&2; failed=1; finish; fi
need=()
for p in xvfb xdotool imagemagick; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || need+=("$p")
done
if [ ${#need[@]} -gt 0 ]; then
  apt-get update -q >/dev/null && DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends "${need[@]}" >/dev/null
fi

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
deb="$ROOT/artifacts/ombrelix_${version}_amd64.deb"
if [ "${OMBRELIX_PACKAGES_BUILT:-}" != 1 ]; then
  check "the packages build" bash scripts/package.sh || finish
fi
check "the package installs" dpkg -i "$deb" || finish
removed=false
remove() { $removed || { dpkg -r ombrelix >/dev/null; removed=true; }; }
trap remove EXIT

check "ombrelix --version prints the version" test "$(ombrelix --version)" = "Ombrelix $version"
check "the desktop entry, icon and metainfo are installed" test -f /usr/share/applications/org.ombrelix.Ombrelix.desktop \
  -a -f /usr/share/icons/hicolor/256x256/apps/org.ombrelix.Ombrelix.png -a -f /usr/share/metainfo/org.ombrelix.Ombrelix.metainfo.xml

# The installed app in a window, as a new user: a fresh home, the embedded server, the demo login.
user=ombrelix-install-test
id -u "$user" >/dev/null 2>&1 || useradd --system --no-create-home --shell /usr/sbin/nologin "$user"
session() {
  ARTIFACTS="$OUT"
  # shellcheck source=../bench/desktop-session.sh
  source "$ROOT/bench/desktop-session.sh"
  RUN_AS="$USER_NAME" start_command install /usr/bin/ombrelix
  login_demo
  sleep 8                                           # the map's tiles arrive
  import -window root "$OUT/installed-map.png"
  # The tiles' land and sea colours must fill a good part of the screen.
  local land sea
  land=$(convert "$OUT/installed-map.png" -format %c histogram:info:- | awk 'tolower($0) ~ /#f5f2ea/ { n += $1 } END { print n + 0 }')
  sea=$(convert "$OUT/installed-map.png" -format %c histogram:info:- | awk 'tolower($0) ~ /#ccd9e2/ { n += $1 } END { print n + 0 }')
  echo "install: map pixels: land $land, sea $sea of $((1600 * 900))"
  [ "$land" -gt 100000 ] && [ "$sea" -gt 20000 ] || return 1
  # Data where the platform keeps it: the user's data, settings and tiles under the fresh home.
  [ -d "$WORK/home/.local/share/ombrelix" ] && [ -f "$WORK/home/.config/ombrelix/settings.json" ] \
    && [ -d "$WORK/home/.cache/ombrelix/tiles" ] || { echo "install: data folders missing under $WORK/home" >&2; return 1; }
  # The signal goes to the app itself (under runuser it is the child of $app), as a desktop's log-out sends it.
  kill -TERM "$(pgrep -P "$app" || echo "$app")"
  wait "$app"
  local code=$?
  cp "$WORK/home/.local/share/ombrelix/logs/ombrelix.log" "$OUT/app-file.log" 2>/dev/null
  [ "$code" -eq 0 ] || { echo "install: the app exited $code on SIGTERM" >&2; return 1; }
}
check "the installed app logs in and shows the map" bash -c "$(declare -f session); OUT='$OUT' ROOT='$ROOT' USER_NAME='$user'; session"

remove
check "the package removes" test ! -e /usr/bin/ombrelix -a ! -e /opt/ombrelix/Ombrelix.Desktop
userdel "$user" 2>/dev/null
finish
