#!/usr/bin/env bash
# Builds the solution once (Debug) and runs every test project with a TRX logger into TestResults/.
# The window tests run under a virtual X server; the others need no display.
set -u
cd "$(dirname "$0")"
results="$PWD/TestResults"
rm -rf "$results"; mkdir -p "$results"

if ! dotnet build Velkars.sln -c Debug -nologo -clp:NoSummary -v:q; then
  echo "build failed" >&2
  exit 1
fi

# Every test project; Velkars.Desktop.Tests (window tests) is run under Xvfb, in groups side by side (below).
projects=$(ls tests/*/*.Tests.csproj)
status=0
pids=()
# run_one PROJECT [TRX-NAME FILTER]: one test run of PROJECT (only the tests FILTER picks when given).
run_one() {
  local proj=$1 name=${2:-$(basename "$1" .csproj)} filter=${3:-}
  local prefix=() more=()
  if [ "$(basename "$proj" .csproj)" = "Velkars.Desktop.Tests" ]; then
    if command -v xvfb-run >/dev/null 2>&1; then
      # -noreset: by default the server resets when its last client leaves, and a game connecting at that moment
      # (the next test's) is dropped before it is accepted, on a busy machine now and then.
      prefix=(xvfb-run -a -s '-screen 0 1280x720x24 -noreset')
    elif [ -z "${DISPLAY:-}" ]; then
      echo "SKIPPED $name: no X server can start here (install xvfb to run the window tests)" >&2
      return 0
    fi
  fi
  [ -n "$filter" ] && more=(--filter "$filter")
  "${prefix[@]}" dotnet test "$proj" --no-build -c Debug -nologo "${more[@]}" \
    --logger "trx;LogFileName=$name.trx" --results-directory "$results" \
    >"$results/$name.log" 2>&1
  local rc=$?
  tail -n 3 "$results/$name.log" | sed "s/^/[$name] /"
  return $rc
}

# The window tests run one after another within a group (real X input needs the focus), each group on its own
# virtual display: a class marked [Trait("WindowGroup", "2")] (or "3", "4") runs in that group, every other one in
# group 1. Each group writes Velkars.Desktop.Tests.N.trx.
desktop=tests/Velkars.Desktop.Tests/Velkars.Desktop.Tests.csproj
window_groups=(
  "WindowGroup!=2&WindowGroup!=3&WindowGroup!=4"
  "WindowGroup=2"
  "WindowGroup=3"
  "WindowGroup=4"
)

# Test projects are independent processes: run them side by side.
for proj in $projects; do
  if [ "$proj" = "$desktop" ]; then
    for i in "${!window_groups[@]}"; do
      run_one "$proj" "Velkars.Desktop.Tests.$((i + 1))" "${window_groups[$i]}" &
      pids+=($!)
    done
    continue
  fi
  run_one "$proj" &
  pids+=($!)
done
for pid in "${pids[@]}"; do
  wait "$pid" || status=1
done
if [ $status -ne 0 ]; then
  echo "some tests failed; logs in $results" >&2
fi
exit $status
