# Sourced by cold-start.sh and working-set.sh: with FLOOR=1 or FLOOR=drawn, points app at the floor's build and sets
# floor_args to the floor's own arguments for a run of SECONDS (0: until its first frame). FLOOR=drawn first records
# what the app draws with the app arguments given (the bench's floor-record, on the headless host) into $recording.
# Usage: floor_arguments SECONDS [app arguments...]
floor_arguments() {
  floor_seconds=$1
  shift
  floor_args=""
  case "${FLOOR:-}" in
    "") return 0 ;;
    1) floor_args="--seconds $floor_seconds" ;;
    drawn)
      dotnet run -c Release --project bench/Pageweaver.Bench -- floor-record "$recording" "$@" > /dev/null
      floor_args="--seconds $floor_seconds --drawn $recording" ;;
    *) echo "FLOOR is 1 (the bare window) or drawn (the drawn floor), not \"$FLOOR\"" >&2; exit 2 ;;
  esac
  app=${FLOOR_APP:-bench/Pageweaver.Floor/bin/native/Pageweaver.Floor}
}
