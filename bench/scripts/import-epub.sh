#!/bin/sh
# Imports every EPUB of the outside test data (../shared/external: the picture books and the EPUB 3 read-aloud
# publications) with forge's Release build, one process a book, and prints for each its wall time and peak resident
# memory (GNU time's %e and %M) with the first line of its import report.
# Usage: bench/scripts/import-epub.sh [EXTERNAL-FOLDER]   (run from the repository's folder; needs /usr/bin/time)
set -eu
external=${1:-../shared/external}
dotnet build tools/Pageweaver.Forge -c Release -v quiet -nologo > /dev/null
forge=tools/Pageweaver.Forge/bin/Release/net10.0/forge.dll
out=$(mktemp -d)
printf '%-40s %9s %12s  %s\n' book seconds "peak MB" "what a child gets"
for book in "$external"/picture-books/*.epub "$external"/epub3-read-aloud/*/; do
  [ -e "$book" ] || continue
  name=$(basename "$book" .epub)
  set +e
  /usr/bin/time -f '%e %M' -o "$out/time" dotnet "$forge" import-epub "$book" "$out/$name" > "$out/log" 2>&1
  status=$?
  set -e
  read -r seconds kilobytes <<TIME
$(tail -n 1 "$out/time")
TIME
  summary=$(sed -n 1p "$out/$name/import-report.txt" 2>/dev/null || echo "refused: $(tail -n 1 "$out/log")")
  printf '%-40s %9s %12s  %s (exit %s)\n' "$name" "$seconds" "$((kilobytes / 1024))" "$summary" "$status"
done
rm -rf "$out"
