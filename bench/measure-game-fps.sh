#!/usr/bin/env bash
# Measures the real game's windowed frame rate in play on a virtual display (Xvfb; Mesa llvmpipe when there
# is no GPU): the autoplay bot plays a match while frames run uncapped (vsync off). Only frames of the match
# view count; splash, menu and result screens stay out. Prints the program's JSON report and a summary line.
#
#   bench/measure-game-fps.sh [--frames N] [--width W] [--height H] [--seed S]
#
# Defaults: 4000 frames at 1280x720, seed 1, in a fresh data folder (the player's own profile is untouched).
set -euo pipefail

frames=4000
width=1280
height=720
seed=1
while [[ $# -gt 0 ]]; do
  case "$1" in
    --frames) frames="$2"; shift 2 ;;
    --width) width="$2"; shift 2 ;;
    --height) height="$2"; shift 2 ;;
    --seed) seed="$2"; shift 2 ;;
    *) echo "measure-game-fps: unknown option '$1'" >&2; exit 2 ;;
  esac
done

data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
"$here/measure-windowed-fps.sh" --frames "$frames" --width "$width" --height "$height" -- \
  --autoplay --seed "$seed" --data-dir "$data"
