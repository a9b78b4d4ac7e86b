#!/usr/bin/env bash
# How well the bot plays each map: one headless match per map and seed, each from a stored profile at the map's
# stage (as a returning player would start it), run side by side. Prints a line per match with its milestones
# (game seconds), then per map the wins and the median game time of the won matches.
# Usage: bench/bot-maps.sh [seeds per map (10)] [parallel runs (12)] [first seed (1)]   Needs sqlite3.
set -euo pipefail
cd "$(dirname "$0")/.."
n=${1:-10}
jobs=${2:-12}
first=${3:-1}
dotnet build src/Desktop -c Release -nologo -v quiet >/dev/null
dll=$PWD/src/Desktop/bin/Release/net10.0/coilarena.dll
out=$(mktemp -d "${TMPDIR:-/tmp}/coilarena-maps.XXXXXX")

one() {
    local stage=$1 seed=$2 dll=$3 out=$4
    local data="$out/$stage-$seed"
    mkdir -p "$data"
    sqlite3 "$data/store.db" "CREATE TABLE kv(key TEXT PRIMARY KEY, value TEXT NOT NULL);
        INSERT INTO kv VALUES('profiles', '{\"Coin\":0,\"Squad\":0,\"Damage\":0,\"Income\":0,\"Map\":0,\"Stage\":$stage,\"Reset\":0,\"LastLogin\":0}');"
    COILARENA_TRACE_BOT=1 dotnet "$dll" --headless --autoplay --matches 1 --seed "$seed" --data-dir "$data" 2>/dev/null | tail -1 >"$data/summary.json"
}
export -f one
for stage in 0 1 2 3; do for seed in $(seq "$first" $((first + n - 1))); do echo "$stage $seed"; done; done \
    | xargs -P "$jobs" -n 2 bash -c 'one "$0" "$1" "'"$dll"'" "'"$out"'"'
for d in "$out"/*/; do
    stage=$(basename "$d" | cut -d- -f1); seed=$(basename "$d" | cut -d- -f2)
    end=lost
    if grep -q '"wins":1' "$d/summary.json"; then
        end="won $(sed -E 's/.*"median_win_seconds":([0-9.]+).*/\1/' "$d/summary.json")"
    fi
    marks=$(grep -oE 'trace: [0-9.]+ s quest [0-9] done( endgame)?' "$d/game.log" | awk '{printf "q%s:%s ", $5, $2}' || true)
    endgame=$(grep -oE 'trace: [0-9.]+ s quest [0-9] started endgame.*, [0-9]+ snakes alive' "$d/game.log" | head -1 | sed -E 's/trace: ([0-9.]+) s.* ([0-9]+) snakes alive/endgame:\1(\2)/' || true)
    why=$(grep -oE 'Autoplay: (no progress|the match has gone|the snake is lost)[^(]*\(last goal [^,]*' "$d/game.log" | tail -1 | sed -E 's/Autoplay: //; s/; giving (the match|it) up.//' || true)
    heads=$(grep -oE 'trace: [0-9.]+ s head [A-Z0-9_]+ lost \(last goal [^,]*, head zone [0-9]+' "$d/game.log" | sed -E "s/trace: ([0-9.]+) s head ([A-Z0-9_]+) lost \(last goal '([^']*)', head zone ([0-9]+)/\2@\1z\4:\3/" | tr '\n' ' ' || true)
    echo "Map00$((stage + 1)) seed $seed: ${end:-none} | $marks$endgame | $why | heads lost: $heads"
done | sort -k1,1 -k3,3n | tee "$out/matches.txt"
echo
for stage in 0 1 2 3; do
    m=Map00$((stage + 1))
    wins=$(grep -c "^$m .*: won" "$out/matches.txt" || true)
    med=$({ grep "^$m .*: won" "$out/matches.txt" || true; } | awk '{print $5}' | sort -n | awk '{a[NR]=$1} END {if (NR == 0) print "-"; else if (NR % 2) print a[(NR + 1) / 2]; else print (a[NR / 2] + a[NR / 2 + 1]) / 2}')
    echo "$m: $wins/$n won, median won time $med s"
done
echo "(runs kept in $out)"
