#!/usr/bin/env bash
# Load figures of the game server alone: the trivial endpoint (the ceiling), the player report in a
# closed loop, and the game's own request mix, for 2000 players.
# usage: scripts/bench-server.sh sqlite|pg   (pg starts the throwaway cluster of scripts/pg-temp.sh)
# The server runs on cores 0-6 and the load generator on 7-14 when the machine has them.
set -euo pipefail
cd "$(dirname "$0")/.."
db=${1:-sqlite}
players=${PLAYERS:-2000}
work=$(mktemp -d)
trap 'kill ${server:-0} 2>/dev/null || true; rm -rf "$work"' EXIT
dotnet build -c Release src/Orovane.GameServer >/dev/null
dotnet build -c Release src/Orovane.Tools >/dev/null
# A password for this run only.
export GameServer__Password=$(tr -dc 'A-Za-z0-9' </dev/urandom | head -c 30)
# The load tool makes all its players' accounts from one address.
export GameServer__AccountsPerMinute=1000000 GameServer__AccountBurst=1000000
if [ "$db" = pg ]; then
  eval "$(scripts/pg-temp.sh start)"
  eval "$(scripts/pg-temp.sh fresh orovane_bench)"
else
  export GameServer__Database="$work/bench.db"
fi
pin_server=(); pin_load=()
if [ "$(nproc)" -ge 15 ] && command -v taskset >/dev/null; then pin_server=(taskset -c 0-6); pin_load=(taskset -c 7-14); fi
"${pin_server[@]}" dotnet src/Orovane.GameServer/bin/Release/net10.0/Orovane.GameServer.dll serve --urls http://127.0.0.1:5080 > "$work/server.log" 2>&1 &
server=$!
sleep 3
load=("${pin_load[@]}" dotnet src/Orovane.Tools/bin/Release/net10.0/Orovane.Tools.dll load --url http://127.0.0.1:5080/app/tamrin4/ --players "$players")
echo "# $db, $players players, load average $(cut -d' ' -f1-3 /proc/loadavg)"
"${load[@]}" --seconds 15 --mix trivial | tail -n 1
"${load[@]}" --seconds 15 --mix report | tail -n 1
"${load[@]}" --seconds 20 --warmup 5 --mix game | tail -n 5
