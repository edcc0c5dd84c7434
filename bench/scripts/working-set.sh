#!/bin/sh
# Working set of the desktop app under Xvfb after SECONDS in its start scene (or with the app arguments given, such as
# --open-book 0 --language english --level 1): resident and peak resident memory, read from /proc while it runs.
# Usage: bench/scripts/working-set.sh SECONDS [app arguments...]   (publish first: dotnet publish src/Pageweaver.Desktop -c Release -r linux-x64 --self-contained false;
# APP names another build of the app, such as src/Pageweaver.Desktop/bin/Release/net10.0/Pageweaver.Desktop from dotnet build)
# FLOOR=1 reads the bare window's memory instead, and FLOOR=drawn the drawn floor's, drawing what the app draws with the
# arguments given (bench/Pageweaver.Floor; FLOOR_APP names its build, the native one by default).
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
  grep -E "^(VmRSS|VmHWM)" "/proc/$pid/status"
  wait "$pid"' "$app" "$data" "$script" "$seconds" "$@"
rm -rf "$data" "$script" "$recording"
