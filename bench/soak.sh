#!/usr/bin/env bash
# Soak run: many headless matches with the autoplay bot and a fixed seed, in a fresh data folder.
# Records the process's resident memory over the run (VmRSS sampled from /proc every second, and the peak
# VmHWM), then checks that
#   - the summary JSON reports every match,
#   - game.log has no ERROR line and no exception,
#   - memory stays flat after the first matches: the median resident size over the last fifth of the run is
#     within 20 % of the median over its second and third tenths (pools are bounded, a leak grows steadily;
#     medians, because the garbage collector makes the resident size swing by some megabytes).
# Usage: bench/soak.sh [matches (200)] [seed (7)]     Exit code 0 when every check holds.
set -euo pipefail
cd "$(dirname "$0")/.."

matches=${1:-200}
seed=${2:-7}
data=$(mktemp -d "${TMPDIR:-/tmp}/coilarena-soak.XXXXXX")
out="$data/soak"
mkdir -p "$out"

dotnet build src/Desktop -c Release -nologo -v quiet >/dev/null
dll=src/Desktop/bin/Release/net10.0/coilarena.dll

start=$(date +%s)
dotnet "$dll" --headless --autoplay --matches "$matches" --seed "$seed" --data-dir "$data" \
  >"$out/stdout" 2>"$out/stderr" &
pid=$!

# One line per second: elapsed seconds, VmRSS kB, VmHWM kB.
: >"$out/memory.tsv"
hwm=0
while kill -0 "$pid" 2>/dev/null; do
  if status=$(cat "/proc/$pid/status" 2>/dev/null); then
    rss=$(awk '/^VmRSS:/ {print $2}' <<<"$status")
    h=$(awk '/^VmHWM:/ {print $2}' <<<"$status")
    if [ -n "$rss" ] && [ -n "$h" ]; then
      echo -e "$(( $(date +%s) - start ))\t$rss\t$h" >>"$out/memory.tsv"
      hwm=$h
    fi
  fi
  sleep 1
done
rc=0
wait "$pid" || rc=$?
elapsed=$(( $(date +%s) - start ))

summary=$(tail -n 1 "$out/stdout")
echo "summary: $summary"
echo "exit code: $rc, wall time: ${elapsed} s, data folder: $data"

fail=0
[ "$rc" -eq 0 ] || { echo "FAIL: the game exited with $rc"; fail=1; }

got=$(sed -n 's/.*"matches":\([0-9]*\).*/\1/p' <<<"$summary")
if [ "$got" = "$matches" ]; then echo "matches: $got of $matches"; else echo "FAIL: the summary reports ${got:-no} matches, not $matches"; fail=1; fi

bad=$(grep -cE '^[^ ]+ (ERROR|FATAL) |Exception|^[[:space:]]+at ' "$data/game.log" || true)
if [ "$bad" -eq 0 ]; then echo "game.log: $(wc -l <"$data/game.log") lines, no error or exception"
else echo "FAIL: game.log has $bad error or exception lines:"; grep -nE '^[^ ]+ (ERROR|FATAL) |Exception|^[[:space:]]+at ' "$data/game.log" | head -20; fail=1; fi

samples=$(wc -l <"$out/memory.tsv")
if [ "$samples" -ge 50 ]; then
  median() { sort -n | awk '{v[NR] = $1} END {print v[int((NR + 1) / 2)]}'; }
  early=$(awk -v a=$((samples / 10)) -v b=$((samples * 3 / 10)) 'NR > a && NR <= b {print $2}' "$out/memory.tsv" | median)
  late=$(awk -v a=$((samples * 8 / 10)) 'NR > a {print $2}' "$out/memory.tsv" | median)
  max=$(cut -f2 "$out/memory.tsv" | sort -n | tail -1)
  echo "memory: peak (VmHWM) $((hwm / 1024)) MB; median resident $((early / 1024)) MB in the 2nd-3rd tenths of the run, $((late / 1024)) MB in the last fifth (max $((max / 1024)) MB; $samples samples in $out/memory.tsv)"
  if [ "$late" -gt $(( early * 120 / 100 )) ]; then echo "FAIL: resident memory grew by more than 20 % after the first matches"; fail=1; fi
else
  echo "memory: peak (VmHWM) $((hwm / 1024)) MB (run too short to judge growth: $samples samples)"
fi

exit "$fail"
