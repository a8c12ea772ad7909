#!/usr/bin/env bash
# The web API's mix of reads at many connections: one server on SQLite against two servers on one PostgreSQL
# behind nginx (round robin, no sticky sessions). Loopback only; prints requests per second and p99 of each and
# their ratios.
#
#   bench/server-instances.sh                      # 20 s per target, 8 threads, 1,000 connections
#   DURATION=30s CONNECTIONS=500 bench/server-instances.sh
#
# Needs wrk, nginx, PostgreSQL (Debian: apt-get install -y wrk nginx postgresql), curl and python3.
set -euo pipefail

ROOT="$(cd "$(dirname "$0")/.." && pwd)"
DURATION="${DURATION:-20s}"
THREADS="${THREADS:-8}"
CONNECTIONS="${CONNECTIONS:-1000}"
BASE_PORT="${BASE_PORT:-5460}"
WORK="$(mktemp -d /tmp/ombrelix-instances-XXXXXX)"
chmod 755 "$WORK"
PIDS=()
PG_BIN="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)"

as_postgres() { if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }
cleanup() {
    for pid in "${PIDS[@]}"; do kill "$pid" 2>/dev/null || true; done
    [ -f "$WORK/nginx.pid" ] && kill "$(cat "$WORK/nginx.pid")" 2>/dev/null || true
    [ -d "$WORK/pg" ] && as_postgres "$PG_BIN/pg_ctl" -D "$WORK/pg" -m immediate stop >/dev/null 2>&1 || true
    wait 2>/dev/null || true
    rm -rf "$WORK"
}
trap cleanup EXIT

for tool in wrk nginx curl python3; do
    command -v "$tool" >/dev/null || { echo "$tool is missing: apt-get install -y wrk nginx postgresql" >&2; exit 1; }
done
[ -x "$PG_BIN/initdb" ] || { echo "PostgreSQL is missing: apt-get install -y postgresql" >&2; exit 1; }

wait_for() {
    for _ in $(seq 1 120); do curl -fsS -o /dev/null "$1" 2>/dev/null && return 0; sleep 0.5; done
    echo "no answer from $1" >&2; exit 1
}

echo "Building the server (Release)..."
dotnet build "$ROOT/src/Ombrelix.Server" -c Release --artifacts-path "$WORK/build" -v quiet -nologo >/dev/null
SERVER_DLL="$(find "$WORK/build/bin/Ombrelix.Server" -name Ombrelix.Server.dll | head -n 1)"

PG_PORT=$((BASE_PORT + 9))
mkdir -p "$WORK/pg" && [ "$(id -u)" = 0 ] && chown postgres "$WORK/pg"
as_postgres "$PG_BIN/initdb" -D "$WORK/pg" -U ombrelix --auth=trust >/dev/null
as_postgres "$PG_BIN/pg_ctl" -D "$WORK/pg" -o "-p $PG_PORT -k $WORK/pg -c listen_addresses=127.0.0.1 -c max_connections=300" \
    -l "$WORK/pg/log" start >/dev/null
as_postgres "$PG_BIN/createdb" -h 127.0.0.1 -p "$PG_PORT" -U ombrelix ombrelix
POSTGRES="Host=127.0.0.1;Port=$PG_PORT;Username=ombrelix;Database=ombrelix;Maximum Pool Size=100"
SECRET="bench-secret-for-two-instances-0123456789"

# name port [settings...]
start_server() {
    local name=$1 port=$2; shift 2
    mkdir -p "$WORK/$name"
    dotnet "$SERVER_DLL" --urls "http://127.0.0.1:$port" --Server:DataDirectory "$WORK/$name" --Demo:Enabled true \
        --Logging:LogLevel:Default Warning "$@" >"$WORK/$name.log" 2>&1 &
    PIDS+=($!)
    wait_for "http://127.0.0.1:$port/health/ready"
}
start_server sqlite $BASE_PORT
start_server pg1 $((BASE_PORT + 1)) --Store:Provider Postgres --Store:ConnectionString "$POSTGRES" --DataProtection:Secret "$SECRET"
start_server pg2 $((BASE_PORT + 2)) --Store:Provider Postgres --Store:ConnectionString "$POSTGRES" --DataProtection:Secret "$SECRET"

NGINX_PORT=$((BASE_PORT + 3))
cat >"$WORK/nginx.conf" <<EOF
worker_processes 4;
pid $WORK/nginx.pid;
error_log $WORK/nginx-error.log;
events { worker_connections 4096; }
http {
    access_log off;
    upstream ombrelix { server 127.0.0.1:$((BASE_PORT + 1)); server 127.0.0.1:$((BASE_PORT + 2)); keepalive 128; }
    server {
        listen 127.0.0.1:$NGINX_PORT;
        location / { proxy_pass http://ombrelix; proxy_http_version 1.1; proxy_set_header Connection ""; }
    }
}
EOF
nginx -c "$WORK/nginx.conf" -p "$WORK"
wait_for "http://127.0.0.1:$NGINX_PORT/health/ready"

# Signs in as the demo user through the login form and registers one place; prints the token cookie and the place's code.
sign_in() {
    local base=$1 jar="$WORK/jar-$RANDOM" form name token cookie code
    form="$(curl -fsS -c "$jar" "$base/account/login?lang=en")"
    # The form's one hidden input is its antiforgery field.
    read -r name token <<<"$(printf '%s' "$form" | python3 -c 'import html,re,sys; m=re.search(r"<input type=\"hidden\" name=\"([^\"]+)\" value=\"([^\"]*)\"", sys.stdin.read()); print(html.unescape(m.group(1)), html.unescape(m.group(2)))')"
    curl -fsS -b "$jar" -c "$jar" -o /dev/null --data-urlencode "$name=$token" --data-urlencode "userName=demo" \
        --data-urlencode "password=ombrelix-demo" "$base/account/login?lang=en"
    cookie="$(awk '$6 == "X-Talvek-Token" { print $7 }' "$jar")"
    [ -n "$cookie" ] || { echo "sign-in at $base failed" >&2; exit 1; }
    code="$(curl -fsS -H "Cookie: X-Talvek-Token=$cookie" -H 'Content-Type: application/json' \
        -d '{"clusterId":"kansai","lat":34.7,"lon":135.5,"address":"","pointName":"Bench","pointCode":"","isDelete":false}' \
        "$base/api/myPoints" | python3 -c 'import json,sys; print(json.load(sys.stdin)["result"])')"
    echo "$cookie $code"
}

cat >"$WORK/mix.lua" <<'EOF'
-- The reads the app makes at start and on a place: the radars, the places, the session check, a place's rainfall.
local paths
init = function(args)
    paths = { "/api/myRadar/radars", "/api/myPoints", "/api/auth", "/api/rainfall/" .. args[2] }
    wrk.headers["Cookie"] = "X-Talvek-Token=" .. args[1]
end
local i = 0
request = function()
    i = i % #paths + 1
    return wrk.format("GET", paths[i])
end
done = function(summary, latency, requests)
    io.write(string.format("RESULT %.1f %.2f %d %d\n", summary.requests / (summary.duration / 1e6),
        latency:percentile(99) / 1000, summary.errors.status, summary.errors.connect + summary.errors.read + summary.errors.timeout))
end
EOF

run() {  # label base
    local creds; read -r -a creds <<<"$(sign_in "$2")"
    wrk -t"$THREADS" -c"$CONNECTIONS" -d5s -s "$WORK/mix.lua" "$2" -- "${creds[0]}" "${creds[1]}" >/dev/null 2>&1 || true
    local line; line="$(wrk -t"$THREADS" -c"$CONNECTIONS" -d"$DURATION" --timeout 10s -s "$WORK/mix.lua" "$2" -- "${creds[0]}" "${creds[1]}" | grep '^RESULT')"
    read -r _ rps p99 bad errors <<<"$line"
    printf '%-34s %10s req/s  p99 %8s ms  non-2xx %s  socket errors %s\n' "$1" "$rps" "$p99" "$bad" "$errors"
    eval "${3}_rps=$rps ${3}_p99=$p99"
}

echo "web API mix, $CONNECTIONS connections, $THREADS threads, $DURATION"
run "one instance, SQLite" "http://127.0.0.1:$BASE_PORT" one
run "two instances, PostgreSQL, nginx" "http://127.0.0.1:$NGINX_PORT" two
python3 -c "print(f'two on PostgreSQL / one on SQLite: {$two_rps / $one_rps:.2f} x the requests per second, {$two_p99 / $one_p99:.2f} x the p99')"
