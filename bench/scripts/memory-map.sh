#!/bin/sh
# Where the desktop app's resident memory is after SECONDS under Xvfb (or with the app arguments given): the resident
# kilobytes of /proc/<pid>/smaps summed by mapping (a file's path, or [heap], [anon] and the like), largest first.
# Usage: bench/scripts/memory-map.sh SECONDS [app arguments...]   (APP, FLOOR and FLOOR_APP as for working-set.sh)
set -eu
seconds=${1:-5}
[ $# -gt 0 ] && shift
app=${APP:-src/Pageweaver.Desktop/bin/Release/net10.0/linux-x64/publish/Pageweaver.Desktop}
recording=$(mktemp -d)
. "$(dirname "$0")/floor.sh"
floor_arguments "$((seconds + 2))" "$@"
[ -n "${FLOOR:-}" ] && set -- $floor_args
data=$(mktemp -d)
script=$(mktemp)
printf 'wait %s\nquit\n' "$((seconds + 2))" > "$script"
xvfb-run -a sh -c 'app=$0 data=$1 script=$2 seconds=$3; shift 3
  "$app" --data-dir "$data" --script "$script" "$@" > /dev/null 2>&1 &
  pid=$!
  sleep "$seconds"
  awk "/^[0-9a-f]+-[0-9a-f]+ / { name = (NF >= 6 ? \$6 : \"[anon]\") } /^Rss:/ { rss[name] += \$2; total += \$2 }
    END { for (n in rss) if (rss[n] >= 100) printf \"%8d kB  %s\n\", rss[n], n; printf \"%8d kB  total\n\", total }" "/proc/$pid/smaps" | sort -rn
  wait "$pid"' "$app" "$data" "$script" "$seconds" "$@"
rm -rf "$data" "$script" "$recording"
