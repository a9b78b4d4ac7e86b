#!/usr/bin/env bash
# Instructions per full-zone frame at several world sizes, counted by valgrind's callgrind. Unlike timings they
# do not depend on the caches or on what else the machine is doing, so the growth ratios they give are the
# growth of the work itself. Each size runs the probe twice, with two frame counts, and the difference is divided
# by the extra frames, which cancels the building of the world, the warm-up and the JIT.
#
#   bench/instructions.sh [zones...]      (default: 1 4 16; needs valgrind: apt-get install valgrind)
#
# A 16-zone pair takes about 15 minutes.
set -euo pipefail
cd "$(dirname "$0")/.."
command -v valgrind >/dev/null || { echo "valgrind is needed: apt-get install valgrind" >&2; exit 1; }
zones=("$@"); [ ${#zones[@]} -gt 0 ] || zones=(1 4 16)
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build -c Release bench/Bench -o "$out/bin" -v q -nologo >/dev/null

count() { # zones frames -> instructions of the whole run
  DOTNET_TieredCompilation=0 valgrind --tool=callgrind --callgrind-out-file="$out/cg.$1.$2" \
    dotnet "$out/bin/Bench.dll" probe "$1" "$2" >"$out/probe.$1.$2" 2>"$out/err.$1.$2"
  grep -o 'Collected : [0-9]*' "$out/err.$1.$2" | grep -o '[0-9]*$'
}

base=""
printf '%6s %8s %16s %14s %10s\n' zones parts "instr/frame" "instr/part" "vs 1st"
for z in "${zones[@]}"; do
  f1=$((z >= 8 ? 40 : 200)); f2=$((f1 * 3))
  count "$z" "$f1" >"$out/n1" & count "$z" "$f2" >"$out/n2" & wait
  per=$(( ($(cat "$out/n2") - $(cat "$out/n1")) / (f2 - f1) ))
  parts=$(grep -o '([0-9]* in play)' "$out/probe.$z.$f2" | grep -o '[0-9]*')
  perpart=$((per / parts))
  [ -n "$base" ] || base=$perpart
  awk -v z="$z" -v n="$parts" -v f="$per" -v p="$perpart" -v b="$base" 'BEGIN { printf "%6s %8s %16s %14s %9.2fx\n", z, n, f, p, p / b }'
done
