#!/usr/bin/env bash
# Measures the game's CPU use on an idle screen under Xvfb (software OpenGL) and the time from
# start to the first drawn frame, with the frames drawn and left unchanged (BHABHI_FRAME_STATS).
# Usage: tools/idle_cpu.sh [seconds] [app arguments...]
# Builds Release, starts a room server of its own on a free port, starts the app on the lobby
# (or wherever the arguments take it), waits for it to settle, then reads the process's CPU time.
# Server and app keep their settings, data and caches in a temporary folder of their own (removed
# at the end), so a measurement signs in, writes scores and stores settings nowhere the machine's
# own game would see them.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-10}; shift || true
port=${IDLE_CPU_PORT:-7390}
dotnet build -c Release src/Bhabhi.App -v q --nologo >/dev/null
dotnet build -c Release src/Bhabhi.Server -v q --nologo >/dev/null
work=$(mktemp -d)
# Mesa's compiled shaders stay where they always are, so the first frame is a later start's, not a first start ever's.
export MESA_SHADER_CACHE_DIR="${MESA_SHADER_CACHE_DIR:-${XDG_CACHE_HOME:-$HOME/.cache}}"
export XDG_CONFIG_HOME="$work/config" XDG_DATA_HOME="$work/data" XDG_CACHE_HOME="$work/cache"
server=""; app=""
trap 'kill $app 2>/dev/null; kill $server 2>/dev/null; wait 2>/dev/null; rm -rf "$work" || true' EXIT
dotnet src/Bhabhi.Server/bin/Release/net10.0/Bhabhi.Server.dll --urls "http://127.0.0.1:$port" \
  --services-db "$work/data/game-services.db" >"$work/server.log" 2>&1 &
server=$!
sleep 2
BHABHI_FRAME_STATS=1 xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet src/Bhabhi.App/bin/Release/net10.0/Bhabhi.App.dll --server "ws://127.0.0.1:$port/bhabhi" "$@" >"$work/app.log" 2>&1 &
wrapper=$!
sleep "${IDLE_CPU_SETTLE:-6}" # the table shows its interstitial for its first seconds: IDLE_CPU_SETTLE=16 waits it out
# The game is xvfb-run's child: this run's, not another copy that happens to be on the machine.
app=$(pgrep -P "$wrapper" -f Bhabhi.App.dll | head -1)
if [ -z "$app" ]; then echo "the game did not start (or has ended): $(tail -3 "$work/app.log")" >&2; exit 1; fi
ticks=$(getconf CLK_TCK)
cpu() { awk '{print $14 + $15}' "/proc/$app/stat"; }
before=$(cpu); sleep "$seconds"; after=$(cpu)
awk -v b="$before" -v a="$after" -v t="$ticks" -v s="$seconds" 'BEGIN { printf "idle CPU: %.1f%% of a core over %d s\n", (a - b) / t / s * 100, s }'
grep -h "First frame" "$work/app.log" | tail -1 || true
grep -h "Frames:" "$work/app.log" | tail -2 || true
grep -h "differs from the whole frame" "$work/app.log" | head -5 || true
