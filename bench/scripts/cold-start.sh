#!/bin/sh
# Cold start of the desktop app under Xvfb: milliseconds from process start to the first presented frame, median of N runs.
# Usage: bench/scripts/cold-start.sh [RUNS] [app arguments...]   (publish first: dotnet publish src/Pageweaver.Desktop -c Release -r linux-x64 --self-contained false;
# APP names another build of the app, such as src/Pageweaver.Desktop/bin/Release/net10.0/Pageweaver.Desktop from dotnet build)
# FLOOR=1 times the bare window's first frame instead, and FLOOR=drawn the drawn floor's, drawing what the app draws with
# the arguments given (bench/Pageweaver.Floor; FLOOR_APP names its build, the native one by default).
# A run whose virtual display could not be opened (xvfb-run -a can lose its display number to another X server
# starting at the same moment) gives no figure and is tried again, up to three times RUNS attempts in all.
set -eu
runs=${1:-10}
[ $# -gt 0 ] && shift
app=${APP:-src/Pageweaver.Desktop/bin/Release/net10.0/linux-x64/publish/Pageweaver.Desktop}
recording=$(mktemp -d)
. "$(dirname "$0")/floor.sh"
floor_arguments 0 "$@"
[ -n "${FLOOR:-}" ] && set -- $floor_args
data=$(mktemp -d)
quit=$(mktemp)
figures=$(mktemp)
steps=$(mktemp)
echo quit > "$quit"
attempts=0
while [ "$(wc -l < "$figures")" -lt "$runs" ] && [ "$attempts" -lt $((runs * 3)) ]; do
  attempts=$((attempts + 1))
  # The start time is taken inside the X session, so starting Xvfb itself is not counted. The host's own timeline
  # ("Start-up, ms after the process started: host N, ...") is kept for the medians of its steps; both are information
  # lines, which the console shows only when asked with --log-level information.
  xvfb-run -a sh -c 'app=$0 data=$1 quit=$2 steps=$3; shift 3; t0=$(date +%s%3N); "$app" --data-dir "$data" --log-level information --script "$quit" "$@" 2>&1 | awk -v t0="$t0" -v steps="$steps" "/First frame presented at/ { sub(/.*presented at /, \"\"); sub(/ ms Unix.*/, \"\"); print \$0 - t0 } /Start-up, ms after/ { sub(/.*started: /, \"\"); sub(/[.]\$/, \"\"); print >> steps }"' \
    "$app" "$data" "$quit" "$steps" "$@" >> "$figures" 2>/dev/null || true
done
sort -n "$figures" | awk -v attempts="$attempts" '{ v[NR] = $1; printf "%s ", $1 } END { printf "\nmedian of %d (%d attempts): %s ms\n", NR, attempts, (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2) }'
# Each step's median end, in the order the host logs them.
awk -F', ' '{ for (i = 1; i <= NF; i++) { v = $i; sub(/.* /, "", v); name = $i; sub(/ [0-9]+$/, "", name); if (!(name in count)) order[++k] = name; values[name, ++count[name]] = v + 0 } }
  END { printf "median step ends, ms after the process started:"; for (j = 1; j <= k; j++) { name = order[j]; c = count[name]; for (a = 1; a <= c; a++) s[a] = values[name, a];
    for (a = 1; a <= c; a++) for (b = a + 1; b <= c; b++) if (s[b] < s[a]) { t = s[a]; s[a] = s[b]; s[b] = t }
    printf "%s %s %s", (j > 1 ? "," : ""), name, (c % 2 ? s[(c + 1) / 2] : (s[c / 2] + s[c / 2 + 1]) / 2) } print "" }' "$steps"
rm -rf "$data" "$quit" "$figures" "$steps" "$recording"
