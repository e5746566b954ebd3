#!/usr/bin/env bash
# Kills the headless game with SIGKILL at random moments, again and again on one save folder, and checks
# after every kill that the next start can read the settings file (and that no saved game was lost).
# Usage: tools/kill-test.sh [KILLS]   (default 50; about 0.8 s per kill)
set -euo pipefail
cd "$(dirname "$0")/.."
export SK_KILLS="${1:-50}"
dotnet build src/StationKeeper.Desktop -v q -nologo >/dev/null
exec dotnet test tests/StationKeeper.Game.Tests -nologo -v q \
  --filter "FullyQualifiedName~KilledRunTests.Killing_the_game" \
  --logger "console;verbosity=detailed"
