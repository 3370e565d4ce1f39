#!/usr/bin/env bash
# Kills the game with SIGKILL at random moments of auto-spin, 10 times per theme (or $1), restarting it
# on the same data folder each time, and checks after every kill and after the last start that no coin
# was lost or created. The normal test run does the same with the default of 10.
set -euo pipefail
cd "$(dirname "$0")/.."
export OROVANE_KILLS_PER_THEME="${1:-10}"
dotnet build Orovane.slnx -c Release -v quiet -nologo
run=(dotnet test tests/Orovane.Desktop.Tests -c Release --no-build --filter "FullyQualifiedName~KillTests"
     --logger "console;verbosity=detailed")
if [ -z "${DISPLAY:-}" ]; then
  xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}"
else
  "${run[@]}"
fi
