#!/usr/bin/env bash
# Builds the installable game and room server: self-contained folders (the .NET runtime inside,
# compiled ahead of time) for each runtime asked for, and an archive of each
# (.tar.gz for Linux, .zip for Windows) in artifacts/.
# Usage: tools/publish.sh [linux-x64] [win-x64]   (both when none is named)
set -euo pipefail
cd "$(dirname "$0")/.."
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)
for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64) ;; *) echo "linux-x64 or win-x64, not '$rid'" >&2; exit 2 ;; esac
  for project in Bhabhi.App Bhabhi.Server; do
    dotnet publish "src/$project" -p:PublishProfile="$rid" --nologo -v q
    folder="artifacts/publish/$project/$rid"
    name="$(echo "$project" | tr '[:upper:]' '[:lower:]' | tr . -)-$rid"
    case "$rid" in
      linux-*) tar -C "$(dirname "$folder")" -czf "artifacts/$name.tar.gz" --transform "s|^$rid|$name|" "$rid" ;;
      win-*) (cd "$(dirname "$folder")" && rm -f "../../$name.zip" && python3 -c 'import shutil, sys; shutil.make_archive(sys.argv[1], "zip", ".", sys.argv[2])' "../../$name" "$rid") ;;
    esac
    echo "$folder: $(du -sh "$folder" | cut -f1), archive artifacts/$name.$( [[ $rid == linux-* ]] && echo tar.gz || echo zip ): $(du -sh artifacts/$name.* | cut -f1 | head -1)"
  done
done
