#!/bin/sh
# Cold start of the desktop app under Xvfb: milliseconds from process start to the first presented frame, median of N runs.
# Usage: bench/scripts/cold-start.sh [RUNS] [app arguments...]   (build first: dotnet build src/Pageweaver.Desktop -c Release)
# A run whose virtual display could not be opened (xvfb-run -a can lose its display number to another X server
# starting at the same moment) gives no figure and is tried again, up to three times RUNS attempts in all.
set -eu
runs=${1:-10}
[ $# -gt 0 ] && shift
app=src/Pageweaver.Desktop/bin/Release/net10.0/Pageweaver.Desktop
data=$(mktemp -d)
quit=$(mktemp)
figures=$(mktemp)
echo quit > "$quit"
attempts=0
while [ "$(wc -l < "$figures")" -lt "$runs" ] && [ "$attempts" -lt $((runs * 3)) ]; do
  attempts=$((attempts + 1))
  # The start time is taken inside the X session, so starting Xvfb itself is not counted.
  xvfb-run -a sh -c 'app=$0 data=$1 quit=$2; shift 2; t0=$(date +%s%3N); "$app" --data-dir "$data" --script "$quit" "$@" 2>&1 | sed -n "s/.*First frame presented at \([0-9]*\) ms Unix time.*/\1/p" | awk -v t0="$t0" "{ print \$1 - t0 }"' \
    "$app" "$data" "$quit" "$@" >> "$figures" 2>/dev/null || true
done
sort -n "$figures" | awk -v attempts="$attempts" '{ v[NR] = $1; printf "%s ", $1 } END { printf "\nmedian of %d (%d attempts): %s ms\n", NR, attempts, (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2) }'
rm -rf "$data" "$quit" "$figures"
