#!/usr/bin/env bash
# Runs every test: installs what is missing (Debian), starts a throwaway PostgreSQL, and runs the
# suite under a virtual X server when there is no display, so the window smoke test runs too.
set -euo pipefail
cd "$(dirname "$0")/.."
if command -v apt-get >/dev/null; then scripts/deps.sh; fi
if [ -z "${OROVANE_TEST_PG:-}" ] && [ -z "${OROVANE_SKIP_PG:-}" ]; then
  eval "$(scripts/pg-temp.sh start)"
  trap 'scripts/pg-temp.sh stop' EXIT
fi
run=(dotnet test Orovane.slnx -c Release --logger "console;verbosity=normal" "$@")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null; then
  # The virtual X server's own messages are kept: a window test that cannot open the display says why there.
  xlog=$(mktemp)
  status=0
  xvfb-run -a -e "$xlog" -s "-screen 0 1280x1024x24" "${run[@]}" || status=$?
  if [ "$status" -ne 0 ] && [ -s "$xlog" ]; then echo "--- X server messages ---"; cat "$xlog"; fi
  rm -f "$xlog"
  exit "$status"
else
  "${run[@]}"
fi
