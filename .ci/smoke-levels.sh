#!/usr/bin/env bash
# Every shipped level raced headless by both bots: the winning bot must win it and the reckless one lose it. Then a
# race recorded in one process is replayed in another and must match at every checkpoint.
set -uo pipefail
cd "$(dirname "$0")/.."
game=app/bin/Release/net10.0/SnackStack.dll
seed=${SMOKE_LEVELS_SEED:-7}
levels=$(find content/levels -maxdepth 1 -name 'Level*.json' | wc -l)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

run() {
  local level=$1 mode=$2
  timeout 300 dotnet "$game" --headless --autoplay "$mode" --level "$level" --seed "$seed" >"$work/$level-$mode.log" 2>&1
  echo $? >"$work/$level-$mode.rc"
}

# Eight races at a time keep a small machine busy without starving it.
jobs=0
for ((level = 0; level < levels; level++)); do
  for mode in win lose; do
    run "$level" "$mode" &
    jobs=$((jobs + 1))
    if [ "$jobs" -ge 8 ]; then wait -n; jobs=$((jobs - 1)); fi
  done
done
wait

status=0
won=0 lost=0
for ((level = 0; level < levels; level++)); do
  for mode in win lose; do
    line=$(grep -E '^race: ' "$work/$level-$mode.log" | tail -1)
    rc=$(cat "$work/$level-$mode.rc")
    echo "smoke-levels: level $level, $mode bot: ${line:-no race line} (exit $rc)"
    if [ "$rc" -ne 0 ] || [ -z "$line" ]; then
      tail -5 "$work/$level-$mode.log"
      status=1
      continue
    fi

    result=$(sed -E 's/.* result=([a-z]+).*/\1/' <<<"$line")
    if [ "$result" = "$mode" ]; then
      if [ "$mode" = win ]; then won=$((won + 1)); else lost=$((lost + 1)); fi
    else
      echo "smoke-levels: level $level: the $mode bot's race ended in a $result"
      status=1
    fi
  done
done
echo "smoke-levels: the winning bot won $won of $levels levels, the reckless bot lost $lost of $levels"

# A recording replayed by another process: the same race, checkpoint for checkpoint.
for level in 0 $((levels - 1)); do
  rec="$work/race-$level.json"
  if ! timeout 300 dotnet "$game" --headless --autoplay win --level "$level" --seed "$seed" --record "$rec" >"$work/rec-$level.log" 2>&1; then
    echo "smoke-levels: recording level $level failed"; tail -5 "$work/rec-$level.log"; status=1; continue
  fi
  replay=$(timeout 300 dotnet "$game" --headless --replay "$rec" 2>&1 | grep -E '^replay' | tail -1)
  echo "smoke-levels: level $level recorded and replayed in another process: ${replay:-no replay line}"
  grep -q 'result=match' <<<"$replay" || status=1
done

exit $status
