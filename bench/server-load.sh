#!/usr/bin/env bash
# Load on /talvek/data from a second process, against the reference server and, for comparison, against a bare
# Kestrel serving the same grid bytes as a static file. Loopback only; each run is bounded by DURATION.
#
#   bench/server-load.sh            # 10 s per target, 4 threads, 64 connections
#   DURATION=20s CONNECTIONS=128 bench/server-load.sh
#
# Needs wrk (Debian: apt-get install -y wrk), curl and python3.
set -euo pipefail

ROOT="$(cd "$(dirname "$0")/.." && pwd)"
DURATION="${DURATION:-10s}"
THREADS="${THREADS:-4}"
CONNECTIONS="${CONNECTIONS:-64}"
CLUSTER="${CLUSTER:-kansai}"
MAGNIFICATION="${MAGNIFICATION:-SAME}"
SERVER_PORT="${SERVER_PORT:-5391}"
STATIC_PORT="${STATIC_PORT:-5392}"
WORK="$(mktemp -d /tmp/ombrelix-load-XXXXXX)"
ARTIFACTS="${ARTIFACTS:-$WORK/artifacts}"
PIDS=()

cleanup() {
    for pid in "${PIDS[@]}"; do kill "$pid" 2>/dev/null || true; done
    wait 2>/dev/null || true
    rm -rf "$WORK"
}
trap cleanup EXIT

command -v wrk >/dev/null || { echo "wrk is missing: apt-get install -y wrk" >&2; exit 1; }

wait_for() {
    local url="$1"
    for _ in $(seq 1 120); do
        curl -fsS -o /dev/null "$url" 2>/dev/null && return 0
        sleep 0.5
    done
    echo "no answer from $url" >&2
    exit 1
}

echo "Building the server (Release)..."
dotnet build "$ROOT/src/Ombrelix.Server" -c Release --artifacts-path "$ARTIFACTS" -v quiet -nologo >/dev/null
SERVER_DLL="$(find "$ARTIFACTS/bin/Ombrelix.Server" -name Ombrelix.Server.dll | head -n 1)"

dotnet "$SERVER_DLL" --Urls "http://127.0.0.1:$SERVER_PORT" --Server:DataDirectory "$WORK/data" \
    --Logging:LogLevel:Default Warning >"$WORK/server.log" 2>&1 &
PIDS+=($!)
wait_for "http://127.0.0.1:$SERVER_PORT/talvek/appinfo?clusterId=$CLUSTER&magnification=$MAGNIFICATION"

REFERENCE="$(curl -fsS "http://127.0.0.1:$SERVER_PORT/talvek/appinfo?clusterId=$CLUSTER&magnification=$MAGNIFICATION" |
    python3 -c 'import json,sys; print(json.load(sys.stdin)["referenceDateTime"])')"
# Ten minutes before the latest observation, so the time stays in the window for the whole run.
TIME="$(python3 -c "import datetime as d; t=d.datetime.strptime('$REFERENCE','%Y%m%d%H%M%S')-d.timedelta(minutes=10); print(t.strftime('%Y%m%d%H%M%S'))")"
GRID_URL="http://127.0.0.1:$SERVER_PORT/talvek/data?dateTime=$TIME&clusterId=$CLUSTER&magnification=$MAGNIFICATION"
mkdir -p "$WORK/static"
curl -fsS -o "$WORK/static/grid.bin" "$GRID_URL"
echo "Grid $CLUSTER $MAGNIFICATION $TIME: $(stat -c %s "$WORK/static/grid.bin") bytes"

mkdir -p "$WORK/static-server"
cat >"$WORK/static-server/static.cs" <<'CS'
#:sdk Microsoft.NET.Sdk.Web
using Microsoft.Extensions.FileProviders;
var builder = WebApplication.CreateBuilder(args);
builder.Logging.ClearProviders();
var app = builder.Build();
app.UseStaticFiles(new StaticFileOptions
{
    FileProvider = new PhysicalFileProvider(Environment.GetEnvironmentVariable("STATIC_ROOT")!),
    ServeUnknownFileTypes = true,
    DefaultContentType = "application/octet-stream",
});
app.Run();
CS
STATIC_DLL="$(cd "$WORK/static-server" && dotnet build static.cs -c Release -nologo | grep -o '/[^ ]*static\.dll' | tail -n 1)"
STATIC_ROOT="$WORK/static" ASPNETCORE_URLS="http://127.0.0.1:$STATIC_PORT" dotnet "$STATIC_DLL" >"$WORK/static.log" 2>&1 &
PIDS+=($!)
STATIC_URL="http://127.0.0.1:$STATIC_PORT/grid.bin"
wait_for "$STATIC_URL"
cmp -s "$WORK/static/grid.bin" <(curl -fsS "$STATIC_URL") || { echo "static copy differs" >&2; exit 1; }

run() {
    local name="$1" url="$2"
    wrk -t1 -c4 -d2s "$url" >/dev/null # warm-up
    wrk -t"$THREADS" -c"$CONNECTIONS" -d"$DURATION" --latency "$url" >"$WORK/$name.txt"
    local rps p99
    rps="$(awk '/Requests\/sec/ {print $2}' "$WORK/$name.txt")"
    p99="$(awk '$1 == "99%" {print $2}' "$WORK/$name.txt")"
    grep -q "Non-2xx" "$WORK/$name.txt" && { echo "$name answered errors:" >&2; cat "$WORK/$name.txt" >&2; exit 1; }
    printf '%-16s %12s req/s   p99 %s\n' "$name" "$rps" "$p99"
    eval "${name//-/_}_RPS=$rps; ${name//-/_}_P99=$p99"
}

echo "wrk: $THREADS threads, $CONNECTIONS connections, $DURATION per target"
run rain-api "$GRID_URL"
run static-file "$STATIC_URL"

python3 - "$rain_api_RPS" "$static_file_RPS" "$rain_api_P99" "$static_file_P99" <<'PY'
import re, sys
def ms(text):
    value, unit = re.fullmatch(r"([\d.]+)(us|ms|s)", text).groups()
    return float(value) * {"us": 0.001, "ms": 1, "s": 1000}[unit]
api, static, api_p99, static_p99 = float(sys.argv[1]), float(sys.argv[2]), ms(sys.argv[3]), ms(sys.argv[4])
print(f"rain API / static file: throughput {api / static:.2f}x, p99 latency {api_p99 / static_p99:.2f}x")
PY
