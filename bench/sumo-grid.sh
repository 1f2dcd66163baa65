#!/usr/bin/env bash
# The peer figure for the traffic's cost per simulated second: SUMO (Debian's package) on a grid
# like the large city's, 25 x 25 blocks of 100 m, lights at every junction, one lane each way,
# kept at 10 000 running vehicles, stepped once a simulated second. Two runs of different lengths
# from the same start; the difference of their loop times over the difference of their lengths
# is the cost of a simulated second at the full count, start-up and filling left out.
# usage: bench/sumo-grid.sh [VEHICLES] [SECONDS]   (defaults: 10000 600)
set -euo pipefail
vehicles="${1:-10000}"
seconds="${2:-600}"
command -v sumo >/dev/null || { echo "SUMO is not installed (apt-get install sumo)" >&2; exit 1; }
export SUMO_HOME="${SUMO_HOME:-/usr/share/sumo}"
tools="$SUMO_HOME/tools"
fill=300
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
cd "$work"
netgenerate --grid --grid.number 26 --grid.length 100 --default.lanenumber 1 --default.speed 13.89 \
    --default-junction-type traffic_light --no-turnarounds true -o grid.net.xml >/dev/null
# A hundred trips a second, each across much of the city: the count is reached within the fill
# and held there by the cap, as the game holds its limit.
python3 "$tools/randomTrips.py" -n grid.net.xml -o trips.xml -e $((fill + seconds + 60)) -p 0.01 --min-distance 1500 --seed 1 >/dev/null
duarouter -n grid.net.xml -r trips.xml -o routes.xml --ignore-errors --no-warnings >/dev/null 2>&1
run() {
    local end=$1
    sumo -n grid.net.xml -r routes.xml --step-length 1 --begin 0 --end "$end" --max-num-vehicles "$vehicles" \
        --no-step-log --no-warnings --duration-log.statistics --time-to-teleport 300 --seed 1 2>&1 | tee "run$end.txt" >/dev/null
    grep -o 'Duration: [0-9.]*s' "run$end.txt" | grep -o '[0-9.]*' | awk '{ printf "%d", $1 * 1000 }'
}
short=$(run "$fill")
long=$(run $((fill + seconds)))
running=$(grep -o 'Running: [0-9]*' "run$((fill + seconds)).txt" | grep -o '[0-9]*$' || echo "?")
echo "SUMO $(sumo --version | head -1 | grep -o '[0-9][0-9.]*' | head -1), 25 x 25 blocks of 100 m, lights, one lane each way, step 1 s"
echo "running at the end: $running of $vehicles asked; loop time $((long - short)) ms for $seconds simulated seconds after the first $fill"
awk -v ms=$((long - short)) -v s="$seconds" 'BEGIN { printf "cost of a simulated second: %.2f ms\n", ms / s }'
echo "load: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) processors"
