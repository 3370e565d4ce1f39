#!/usr/bin/env bash
# A hostile client against the game server on loopback, and what the server does meanwhile and after:
#   idle      N connections that send nothing (default 24000: more than a limit of 20000 descriptors
#             holds), reopened when the server closes them
#   slowbody  N connections that send a request head and then the body one byte a second (default 2000)
#   password  the trivial endpoint in a closed loop with a wrong password (2000 clients): the log's growth
# usage: scripts/flood-server.sh idle|slowbody|password [N] [SECONDS]   (default 30 s; password: 10 s)
# Halfway through and two seconds after the flood it checks that the server process is alive, answers the
# probe page and takes a real player report, and prints its RSS, open file descriptors and log size.
# The server runs with this shell's file-descriptor limit, as a user's would; the flood is spread over
# client processes so that none of them reaches the same limit. SERVER_DLL runs another build of the
# server (e.g. an older one) against the same flood; FLOOD_LOG=FILE keeps the server's log.
set -euo pipefail
cd "$(dirname "$0")/.."
mode=${1:?usage: scripts/flood-server.sh idle|slowbody|password [N] [SECONDS]}
case "$mode" in
  idle) n=${2:-24000}; seconds=${3:-30} ;;
  slowbody) n=${2:-2000}; seconds=${3:-30} ;;
  password) n=${2:-2000}; seconds=${3:-10} ;;
  *) echo "flood-server.sh: the mode is idle, slowbody or password" >&2; exit 2 ;;
esac
port=${PORT:-5091}
base="http://127.0.0.1:$port"
work=$(mktemp -d)
server=""
flood=()
cleanup() {
  for f in "${flood[@]}"; do kill "$f" 2>/dev/null || true; done
  if [ -n "$server" ] && kill -0 "$server" 2>/dev/null; then kill "$server"; wait "$server" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT
dotnet build -c Release src/Orovane.Tools >/dev/null
dll=${SERVER_DLL:-}
if [ -z "$dll" ]; then
  dotnet build -c Release src/Orovane.GameServer >/dev/null
  dll=src/Orovane.GameServer/bin/Release/net10.0/Orovane.GameServer.dll
fi
tools=src/Orovane.Tools/bin/Release/net10.0/Orovane.Tools.dll

# A password for this run only.
password=$(head -c 64 /dev/urandom | tr -dc 'A-Za-z0-9' | head -c 30)
echo "# flood $mode, $n connections, $seconds s; server $dll; its fd limit $(ulimit -n); load average $(cut -d' ' -f1-3 /proc/loadavg)"
GameServer__Password=$password GameServer__Database="$work/flood.db" \
  dotnet "$dll" serve --urls "$base" >"$work/server.log" 2>&1 &
server=$!
for _ in $(seq 60); do curl -sf -m 1 "$base/probe.html" >/dev/null && break; sleep 0.5; done
id=$(curl -sf -m 5 -d "PASW=$password&ID_APP=0" "$base/app/tamrin4/CREAR_CUENTA_NUEVA.php" | sed -n 's/.*"PRE-INT-ID_SERVER":"\([0-9]*\)".*/\1/p')
[ -n "$id" ] || { echo "the server did not start"; cat "$work/server.log"; exit 1; }
log_at_start=$(stat -c %s "$work/server.log")

check() {
  local when=$1 probe report alive fds rss
  if kill -0 "$server" 2>/dev/null; then alive=alive; else alive=DEAD; fi
  probe=$(curl -s -o /dev/null -w '%{http_code}' -m 3 "$base/probe.html" || true)
  report=$(curl -s -o /dev/null -w '%{http_code}' -m 3 \
    -d "PASW=$password&USER_ID=$id&DINERO=1000&SPINES=5&NIVEL=3&ONESIGNAL=x&MARKET=GPL&IDIOMA=US" \
    "$base/app/tamrin4/REFRESCO_DATOS.php" || true)
  fds=$(ls "/proc/$server/fd" 2>/dev/null | wc -l || true)
  rss=$(awk '/VmRSS/ {print $2 " kB"}' "/proc/$server/status" 2>/dev/null || true)
  echo "$when: server $alive, probe ${probe:-000}, report ${report:-000}, fds ${fds:-0}, RSS ${rss:--}," \
    "log $(( $(stat -c %s "$work/server.log") - log_at_start )) bytes"
}

check "before"
# The flood runs in processes of at most 8000 connections each: a process cannot raise its own
# file-descriptor limit here, and each needs one per connection.
left=$n
part=0
while [ "$left" -gt 0 ]; do
  take=$(( left < 8000 ? left : 8000 ))
  if [ "$mode" = password ]; then
    GameServer__Password=wrong-password dotnet "$tools" load --url "$base/app/tamrin4/" --players "$take" \
      --seconds "$seconds" --warmup 0 --mix trivial >"$work/flood.$part.out" 2>&1 &
  else
    dotnet "$tools" load --url "$base/app/tamrin4/" --players "$take" --seconds "$seconds" --mix "$mode" \
      >"$work/flood.$part.out" 2>&1 &
  fi
  flood+=($!)
  left=$(( left - take ))
  part=$(( part + 1 ))
done
sleep $(( seconds / 2 ))
check "during"
for f in "${flood[@]}"; do wait "$f" || true; done
sleep 2
check "after"
cat "$work"/flood.*.out
echo "server log: $(( $(stat -c %s "$work/server.log") - log_at_start )) bytes, $(wc -l <"$work/server.log") lines" \
  "($(grep -c '^warn:' "$work/server.log" || true) warn, $(grep -c '^fail:' "$work/server.log" || true) fail," \
  "$(grep -c '^ *at ' "$work/server.log" || true) stack-trace lines); its last lines:"
tail -n 5 "$work/server.log" | cut -c1-300
[ -z "${FLOOD_LOG:-}" ] || cp "$work/server.log" "$FLOOD_LOG"
kill -0 "$server" 2>/dev/null || { echo "FAIL: the server died"; exit 1; }
