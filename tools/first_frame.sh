#!/usr/bin/env bash
# The time from start to the app's first drawn frame under Xvfb, as the app logs it, over several
# runs and their median: of the published build (tools/publish.sh's folder) or of `dotnet run`.
# Usage: tools/first_frame.sh published|run [runs (5)] [app arguments...]
# Each run starts on the lobby with settings of its own and its own embedded server on a free port,
# on one X server started before the runs (as a desktop's is: a new Xvfb for each run adds its own start).
# The runs share one cache folder, where Mesa keeps the shaders it compiled: a first start ever
# (run 0, printed, not counted) compiles them, every later start finds them.
set -euo pipefail
cd "$(dirname "$0")/.."
mode=${1:?published or run}; shift
runs=${1:-5}; shift || true
case "$mode" in
  published)
    [ -x artifacts/publish/Bhabhi.App/linux-x64/Bhabhi.App ] || tools/publish.sh linux-x64 >/dev/null
    app=(artifacts/publish/Bhabhi.App/linux-x64/Bhabhi.App) ;;
  run)
    dotnet build src/Bhabhi.App -v q --nologo >/dev/null
    app=(dotnet run --no-build --project src/Bhabhi.App --) ;;
  *) echo "published or run, not '$mode'" >&2; exit 2 ;;
esac
work=$(mktemp -d)
display=:$((100 + RANDOM % 800))
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$work"' EXIT
sleep 1
times=()
for i in $(seq 0 "$runs"); do
  port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
  XDG_CONFIG_HOME="$work/$i/config" XDG_DATA_HOME="$work/$i/data" XDG_CACHE_HOME="$work/cache" \
    DISPLAY=$display timeout 120 "${app[@]}" --port "$port" --frames 30 "$@" >"$work/$i.log" 2>&1 || true
  t=$(grep -o 'First frame drawn [0-9.]* s' "$work/$i.log" | awk '{print $4}' | tail -1)
  [ -n "$t" ] || { echo "run $i drew no frame:"; tail -5 "$work/$i.log"; exit 1; }
  if [ "$i" = 0 ]; then echo "run 0 (first start, shaders not yet compiled): first frame $t s"; continue; fi
  echo "run $i: first frame $t s"
  times+=("$t")
done
printf '%s\n' "${times[@]}" | sort -n | awk '{a[NR] = $1} END {printf "median of %d: %s s\n", NR, a[int((NR + 1) / 2)]}'
uptime | sed 's/.*load average/load average/' # a busy machine starts programs more slowly
