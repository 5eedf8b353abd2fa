#!/usr/bin/env bash
# Builds everything and runs every test; window tests run under Xvfb.
set -uo pipefail
cd "$(dirname "$0")"

bash build/setup.sh || exit 1
dotnet restore Quenzar.sln || exit 1
dotnet build Quenzar.sln --no-restore -c Release -warnaserror || exit 1

results=$(mktemp -d)
status=0
for project in tests/*/*.csproj; do
  name=$(basename "$project" .csproj)
  echo "== $name"
  # xvfb-run gives the window tests a display; headless tests ignore it.
  xvfb-run -a -s "-screen 0 1280x1400x24" \
    dotnet test "$project" --no-build -c Release --logger "trx;LogFileName=$name.trx" \
      --results-directory "$results" || status=1
done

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
