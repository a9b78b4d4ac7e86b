#!/usr/bin/env bash
# Which seeds the bot wins a first match with, per map: for the whole-match tests. Each run starts from a stored
# profile at the map's stage, as a returning player would, and plays one headless match.
# Usage: bench/win-seeds.sh [last seed (12)] [parallel runs (4)]     Needs the sqlite3 command-line tool.
# Prints "MapNNN seed S: won in T s" for every win, the shortest first per map.
set -euo pipefail
cd "$(dirname "$0")/.."
last=${1:-12}
jobs=${2:-4}
dotnet build src/Desktop -c Release -nologo -v quiet >/dev/null
dll=$PWD/src/Desktop/bin/Release/net10.0/coilarena.dll
out=$(mktemp -d "${TMPDIR:-/tmp}/coilarena-seeds.XXXXXX")

one() {
    local stage=$1 seed=$2 dll=$3 out=$4
    local data="$out/$stage-$seed"
    mkdir -p "$data"
    sqlite3 "$data/store.db" "CREATE TABLE kv(key TEXT PRIMARY KEY, value TEXT NOT NULL);
        INSERT INTO kv VALUES('profiles', '{\"Coin\":0,\"Squad\":0,\"Damage\":0,\"Income\":0,\"Map\":0,\"Stage\":$stage,\"Reset\":0,\"LastLogin\":0}');"
    dotnet "$dll" --headless --autoplay --matches 1 --seed "$seed" --data-dir "$data" 2>/dev/null | tail -1 >"$data/summary.json"
}
export -f one
for stage in 0 1 2 3; do for seed in $(seq 1 "$last"); do echo "$stage $seed"; done; done \
    | xargs -P "$jobs" -n 2 bash -c 'one "$0" "$1" "'"$dll"'" "'"$out"'"'
for f in "$out"/*/summary.json; do
    s=$(cat "$f")
    [[ $s == *'"wins":1'* ]] || continue
    seed=$(basename "$(dirname "$f")" | cut -d- -f2)
    map=$(sed -E 's/.*"by_map":\{"([A-Za-z0-9]+)".*/\1/' <<<"$s")
    t=$(sed -E 's/.*"median_win_seconds":([0-9.]+).*/\1/' <<<"$s")
    echo "$map seed $seed: won in $t s"
done | sort -k1,1 -k6,6n
rm -rf "$out"
