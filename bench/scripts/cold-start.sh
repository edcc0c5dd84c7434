#!/bin/sh
# Cold start of the desktop app under Xvfb: milliseconds from process start to the first presented frame, median of N runs.
# Usage: bench/scripts/cold-start.sh [RUNS] [app arguments...]   (build first: dotnet build src/Pageweaver.Desktop -c Release)
set -eu
runs=${1:-10}
[ $# -gt 0 ] && shift
app=src/Pageweaver.Desktop/bin/Release/net10.0/Pageweaver.Desktop
data=$(mktemp -d)
quit=$(mktemp)
echo quit > "$quit"
for i in $(seq "$runs"); do
  # The start time is taken inside the X session, so starting Xvfb itself is not counted.
  xvfb-run -a sh -c 'app=$0 data=$1 quit=$2; shift 2; t0=$(date +%s%3N); "$app" --data-dir "$data" --script "$quit" "$@" 2>&1 | sed -n "s/.*First frame presented at \([0-9]*\) ms Unix time.*/\1/p" | awk -v t0="$t0" "{ print \$1 - t0 }"' \
    "$app" "$data" "$quit" "$@"
done | sort -n | awk '{ v[NR] = $1; printf "%s ", $1 } END { printf "\nmedian of %d: %s ms\n", NR, (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2) }'
rm -rf "$data" "$quit"
