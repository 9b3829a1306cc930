#!/usr/bin/env bash
# Kills the game for real at random moments of placing, removing and leaving stones, and checks
# after each kill that every unit is standing or back in the stock. Not run by CI: it takes about
# five seconds a kill. Usage: tests/kill-campaign.sh [kills, default 100]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build Terrarium.sln -c Release -nologo -v q
TERRARIUM_KILL_CAMPAIGN="${1:-100}" dotnet test tests/Game.Tests -c Release --no-build -nologo \
  --filter "FullyQualifiedName~KillCampaign.Every_kill" --logger "console;verbosity=detailed"
