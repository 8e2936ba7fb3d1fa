#!/usr/bin/env bash
# The soak: bots play match after match on the headless host (attract mode: each continue offer taken,
# the next match started after each game over) for a number of hours of game time at a fixed step.
# Every match has its watchdog, which logs "Match stalled: ..." with the seed and frame of a match that
# stopped without ending. Prints the resident memory near the start and at the end, and the stall count.
#   bench/soak.sh [HOURS] [SCENE] [SEED]     e.g. bench/soak.sh 10 Match6 7
set -euo pipefail
cd "$(dirname "$0")/.."
hours=${1:-1}
scene=${2:-Match6}
seed=${3:-1}
frames=$(awk -v h="$hours" 'BEGIN { printf "%d", h * 3600 * 60 / 1.2 }') # a match runs at 1.2 times real speed
dir=$(mktemp -d)
dotnet build -c Release src/Keepshot.Desktop -v q -nologo >/dev/null
start=$(date +%s)
dotnet src/Keepshot.Desktop/bin/Release/net10.0/keepshot.dll --headless --bots --autoplay --fixed-step \
  --scene "$scene" --seed "$seed" --frames "$frames" --data-dir "$dir" >"$dir/out.log" 2>&1 &
pid=$!
rss() { awk '/VmRSS/ { print int($2 / 1024) }' "/proc/$pid/status" 2>/dev/null || echo "?"; }
sleep 10
first=$(rss)
last=$first
while kill -0 "$pid" 2>/dev/null; do
  now=$(rss)
  [ "$now" != "?" ] && last=$now
  sleep 5
done
wait "$pid" && code=0 || code=$?
matches=$(grep -c "Scene '$scene' loaded" "$dir/out.log" || true)
stalls=$(grep -c "Match stalled" "$dir/out.log" || true)
errors=$(grep -c " ERROR " "$dir/out.log" || true)
echo "soak: $hours h of game time ($frames frames) of $scene, seed $seed, in $(( $(date +%s) - start )) s: $matches matches, $stalls stalled, $errors error lines, exit $code; RSS ${first} MB after 10 s, ${last} MB at the end"
grep -E "Match stalled| ERROR " "$dir/out.log" | head -5 || true
rm -rf "$dir"
[ "$stalls" = 0 ] && [ "$errors" = 0 ] && [ "$code" = 0 ]
