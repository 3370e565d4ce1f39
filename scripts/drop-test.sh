#!/usr/bin/env bash
# Lost replies: queues gifts for one account, then posts its report over connections that are reset a
# set time after sending (the reply never read), and counts the gifts still queued afterwards. Every
# gift that is gone is one a player would have lost.
# usage: scripts/drop-test.sh [sqlite|pg] [N] [MS...]   (defaults: sqlite, 30 drops, resets at 1 and 50 ms)
# LOAD=P keeps P simulated players posting reports meanwhile (a busy server takes longer to answer, so
# more resets come in before the reply is written).
set -euo pipefail
cd "$(dirname "$0")/.."
db=${1:-sqlite}; count=${2:-30}; shift $(( $# > 2 ? 2 : $# )) || true
delays=("$@"); [ ${#delays[@]} -gt 0 ] || delays=(1 50)
work=$(mktemp -d)
trap 'kill ${loader:-0} ${server:-0} 2>/dev/null || true; rm -rf "$work"' EXIT
dotnet build -c Release src/Orovane.GameServer >/dev/null
dotnet build -c Release src/Orovane.Tools >/dev/null
export GameServer__Password=$(tr -dc 'A-Za-z0-9' </dev/urandom | head -c 30)
if [ "$db" = pg ]; then
  eval "$(scripts/pg-temp.sh start)"
  eval "$(scripts/pg-temp.sh fresh orovane_drop)"
else
  export GameServer__Database="$work/drop.db"
fi
# SERVER_DLL runs another build of the server (to compare before and after a change).
server_dll=${SERVER_DLL:-src/Orovane.GameServer/bin/Release/net10.0/Orovane.GameServer.dll}
# Port 0: the server picks a free one and says which in its log.
dotnet "$server_dll" serve --urls "http://127.0.0.1:0" > "$work/server.log" 2>&1 &
server=$!
port=
for _ in $(seq 100); do
  port=$(sed -n 's|.*Now listening on: http://127.0.0.1:\([0-9]*\).*|\1|p' "$work/server.log")
  [ -n "$port" ] && break; sleep 0.1
done
[ -n "$port" ] || { cat "$work/server.log" >&2; exit 1; }
base="http://127.0.0.1:$port/app/tamrin4/"
tools=src/Orovane.Tools/bin/Release/net10.0/Orovane.Tools.dll
if [ "${LOAD:-0}" -gt 0 ]; then
  dotnet "$tools" load --url "$base" --players "$LOAD" --seconds 300 --mix report > "$work/load.log" 2>&1 &
  loader=$!
  sleep 5
fi
for ms in "${delays[@]}"; do
  user=$(curl -sf --data-urlencode "PASW=$GameServer__Password" --data "ID_APP=0" "${base}CREAR_CUENTA_NUEVA.php" | tr -dc '0-9')
  for _ in $(seq "$count"); do dotnet "$server_dll" gift "$user" --coins 100 >/dev/null; done
  printf '%s, account %s, %s gifts queued: ' "$db" "$user" "$count"
  dotnet "$tools" drop --url "$base" --user "$user" --count "$count" --reset-after-ms "$ms" |
    awk -v n="$count" '{ print; } / gifts still queued/ { for (i = 1; i <= NF; i++) if ($(i+1) == "gifts") left = $i; print "  lost: " n - left " of " n }'
done
