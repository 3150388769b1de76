#!/usr/bin/env bash
# A sampled profile of the headless battle (dotnet-trace, `dotnet tool install -g dotnet-trace`): prints the share
# of the frame (EngineLoop.RunFrame, inclusive) spent in the silent audio output, in target control and in the
# whole-world object searches.
#   bench/profile-battle.sh [SECONDS]
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
seconds="${1:-60}"
export PATH="$PATH:$HOME/.dotnet/tools"
out="$(mktemp -d /tmp/velkars-profile-XXXXXX)"
trap 'rm -rf "$out"' EXIT
dotnet build "$here/bench/Velkars.Benchmarks" -c Release -v q -nologo >/dev/null
dotnet-trace collect --profile dotnet-sampled-thread-time -o "$out/battle.nettrace" -- \
  dotnet "$here/bench/Velkars.Benchmarks/bin/Release/net10.0/Velkars.Benchmarks.dll" --battle "$seconds" >/dev/null 2>&1
dotnet-trace report "$out/battle.nettrace" topN -n 400 --inclusive > "$out/top.txt" 2>/dev/null
share() { grep -F "$1" "$out/top.txt" | head -1 | grep -oE '[0-9.]+%' | head -1 | tr -d % || true; }
frame="$(share 'EngineLoop.RunFrame(')"
# Sampled stacks can lose inlined callers, so a part is the larger of its entry point and its work method.
for pair in 'SilentAudioOutput.Pump(|SilentAudioOutput.Pump(' 'VehicleTargetControl.Update(|VehicleTargetControl.Vehicle_TargetControl(' \
            'EngineObject.FindObjectOfType(|EngineObject.FindObjectOfType('; do
  name="${pair%%|*}"; work="${pair##*|}"
  a="$(share "$name")"; b="$(share "$work")"
  awk -v n="$name" -v a="${a:-0}" -v b="${b:-0}" -v f="$frame" 'BEGIN { p = a > b ? a : b; printf "%-32s %5.1f %% of the frame\n", n, 100 * p / f }'
done
