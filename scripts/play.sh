#!/usr/bin/env bash
# Plays the game: builds it and opens the window, with the embedded game server and the player store.
# Any option is passed to the game (try --help).
set -euo pipefail
cd "$(dirname "$0")/.."
exec dotnet run -c Release --project src/Orovane.Desktop -- "$@"
