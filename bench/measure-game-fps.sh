#!/usr/bin/env bash
# Measures the real game in the window on a virtual display (Xvfb; Mesa llvmpipe when there is no GPU), from
# launch through whole matches: the autoplay bot plays while frames run uncapped, and each frame advances the
# game by 1/60 s so a seed replays the same match in every run. Prints a table per phase (boot, menu, loading,
# match, result: frames, median, p99 and max frame time, bytes allocated per frame by the game's step, the bot
# and the drawing) and, last, the program's one-line JSON {"phases":{..}}.
#
#   bench/measure-game-fps.sh [--matches N] [--width W] [--height H] [--seed S] [--display :N] [--exe FILE]
#
# Defaults: one match at 1280x720, seed 1, in a fresh data folder (the player's own profile is untouched).
set -euo pipefail

matches=1
width=1280
height=720
seed=1
pass=() # --display and --exe go on to measure-windowed-fps.sh
while [[ $# -gt 0 ]]; do
  case "$1" in
    --matches) matches="$2"; shift 2 ;;
    --width) width="$2"; shift 2 ;;
    --height) height="$2"; shift 2 ;;
    --seed) seed="$2"; shift 2 ;;
    --display) pass+=(--display "$2"); shift 2 ;;
    --exe) pass+=(--exe "$2"); shift 2 ;;
    *) echo "measure-game-fps: unknown option '$1'" >&2; exit 2 ;;
  esac
done

data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="$("$here/measure-windowed-fps.sh" --width "$width" --height "$height" "${pass[@]}" -- \
  --autoplay --matches "$matches" --fixed-step --seed "$seed" --data-dir "$data")"
phases="$(printf '%s\n' "$out" | grep '^{"phases"' | tail -n 1)"
[[ -n "$phases" ]] || { echo "measure-game-fps: the program printed no per-phase report" >&2; exit 1; }
printf '%s\n' "$out" | grep -v '^{"phases"'
printf '%-8s %7s %9s %8s %8s %10s %9s %10s\n' phase frames median_ms p99_ms max_ms game_B/fr bot_B/fr draw_B/fr
for p in boot menu loading match result; do
  obj="$(printf '%s' "$phases" | sed -E "s/.*\"$p\":\{([^}]*)\}.*/\1/")"
  get() { printf '%s' "$obj" | sed -E "s/.*\"$1\":([0-9.]+).*/\1/"; }
  printf '%-8s %7s %9s %8s %8s %10s %9s %10s\n' "$p" "$(get frames)" "$(get median_ms)" "$(get p99_ms)" "$(get max_ms)" \
    "$(get game_bytes_per_frame)" "$(get bot_bytes_per_frame)" "$(get draw_bytes_per_frame)"
done
echo "$phases"
