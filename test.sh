#!/usr/bin/env bash
# Builds everything and runs every test; window tests run under Xvfb.
set -uo pipefail
cd "$(dirname "$0")"

bash build/setup.sh || exit 1
dotnet restore Quenzar.sln || exit 1
dotnet build Quenzar.sln --no-restore -c Release -warnaserror || exit 1

results=$(mktemp -d)
# Each test project runs in its own process with its own temporary folders and ports, so the projects
# run side by side; each one's output is kept apart and printed whole when all are done.
run_projects() {
  local pids=() names=()
  for project in tests/*/*.csproj; do
    local name
    name=$(basename "$project" .csproj)
    dotnet test "$project" --no-build -c Release --logger "trx;LogFileName=$name.trx" \
      --results-directory "$results" >"$results/$name.out" 2>&1 &
    pids+=("$!"); names+=("$name")
  done
  local failed=0
  for i in "${!pids[@]}"; do
    wait "${pids[$i]}" || { failed=1; echo "${names[$i]} failed" >>"$results/failed"; }
  done
  return $failed
}
export results
# One display for the whole run: the window tests use it, the headless tests ignore it.
# (xvfb-run's shell drops exported functions, so the function's text goes along.)
xvfb-run -a -s "-screen 0 1280x1400x24" bash -c "$(declare -f run_projects); run_projects"
status=$?
for out in "$results"/*.out; do
  echo "== $(basename "$out" .out)"
  cat "$out"
done
[ -f "$results/failed" ] && cat "$results/failed"

# One closing line for the whole run, summed from the test result files.
passed=0; failed=0; skipped=0
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")
  f=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")
  s=$(sed -n 's/.* notExecuted="\([0-9]*\)".*/\1/p' <<<"$counters")
  passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0})); skipped=$((skipped + ${s:-0}))
done
rm -rf "$results"
echo "tests: $passed passed, $failed failed, $skipped skipped"
exit $status
