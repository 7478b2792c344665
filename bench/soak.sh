#!/usr/bin/env bash
# The whole soak: the bot plays LEVELS levels (default 500) headless on a fresh data folder and the run is judged
# (no unexpected error line, live objects and managed memory flat, every coin accounted for by the deals).
#   bench/soak.sh [LEVELS]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet run -c Release --project bench -- soak "${1:-500}"
