#!/usr/bin/env bash
# Times the headless battle on this checkout and on an older commit in one run (alternately, as child
# processes), with the same battle source on both: prints and, with --json FILE, writes the speed-up.
#   bench/battle-against.sh REV [SECONDS] [--rounds N] [--json FILE]
# Each round gives both builds' simulated seconds per real second and per processor second (the latter is swayed
# less by the machine's load); the figures are the medians.
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
rev="${1:?usage: bench/battle-against.sh REV [SECONDS] [--json FILE]}"; shift
seconds=60
if [[ $# -gt 0 && "$1" != --* ]]; then seconds="$1"; shift; fi
old="$(mktemp -d /tmp/velkars-battle-XXXXXX)"
trap 'git -C "$here" worktree remove --force "$old/src" >/dev/null 2>&1 || true; rm -rf "$old"' EXIT
git -C "$here" worktree add --detach "$old/src" "$rev" >/dev/null
for f in BattleBenchmarks.cs BattleNamespaces.cs; do cp "$here/bench/Velkars.Benchmarks/$f" "$old/src/bench/Velkars.Benchmarks/$f"; done
dotnet build "$old/src/bench/Velkars.Benchmarks" -c Release -o "$old/bin" -v q -nologo | grep -E " error " && exit 1 || true
dotnet build "$here/bench/Velkars.Benchmarks" -c Release -v q -nologo >/dev/null
dotnet "$here/bench/Velkars.Benchmarks/bin/Release/net10.0/Velkars.Benchmarks.dll" --battle "$seconds" --against "$old/bin/Velkars.Benchmarks.dll" "$@"
