#!/usr/bin/env bash
# Sets up what is missing, runs every test project of Udoriz.sln and ends with
# one line "N passed, N failed[, N skipped]". A test project whose run broke
# off (a crashed test host) or left no results counts as one failure, and a
# non-zero exit always comes with at least one failure on that line.
#   ./test.sh [extra dotnet test arguments, e.g. --filter FullyQualifiedName~Srt]
# TRX files land in .build/test-results/ (emptied first). The configuration
# comes from UDORIZ_CONFIGURATION (Release), not from -c.
set -uo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")" || exit 1

# Test projects of the solution; each writes one TRX, even when a filter
# matches none of its tests.
test_projects() {
  local p n=0
  while IFS= read -r p; do
    grep -qs '<IsTestProject>true</IsTestProject>' "$p" && ((n += 1))
  done < <(grep -oE '"[^"]+\.csproj"' Udoriz.sln | tr -d '"' | tr '\\' /)
  echo "$n"
}

# summary RC: prints the line and sets SUMMARY_FAILED.
summary() {
  local rc="$1" passed=0 failed=0 skipped=0 reports=0 f counts outcome np nf ns
  for f in .build/test-results/*.trx; do
    [[ -f "$f" ]] || continue
    ((reports += 1))
    # One outcome per result; attribute values keep no raw '>', so the
    # opening tag ends at the first one.
    counts="$(awk 'BEGIN { RS = "<UnitTestResult "; p = f = s = 0 }
      NR > 1 {
        tag = substr($0, 1, index($0, ">"))
        if (!match(tag, / outcome="[^"]*"/)) next
        o = substr(tag, RSTART + 10, RLENGTH - 11)
        if (o == "Passed") p++
        else if (o == "Failed" || o == "Error" || o == "Timeout" || o == "Aborted") f++
        else s++
      }
      END { print p, f, s }' "$f")"
    read -r np nf ns <<<"$counts"
    ((passed += np, failed += nf, skipped += ns))
    # A crashed test host leaves outcome "Failed" with no failed result.
    outcome="$(grep -o '<ResultSummary outcome="[^"]*"' "$f" | head -n 1 | cut -d '"' -f 2)"
    if [[ "$outcome" != Completed ]] && ((nf == 0)); then
      echo "test.sh: a test run broke off (outcome \"${outcome:-none}\" in $f); counted as 1 failed" >&2
      ((failed += 1))
    fi
  done
  local expected missing
  expected="$(test_projects)"
  missing=$((expected - reports))
  if ((missing > 0)); then
    echo "test.sh: $missing of $expected test projects left no results; each counted as 1 failed" >&2
    ((failed += missing))
  fi
  if ((rc != 0 && failed == 0)); then
    echo "test.sh: dotnet test exited with $rc; counted as 1 failed" >&2
    failed=1
  fi
  local line="$passed passed, $failed failed"
  ((skipped > 0)) && line+=", $skipped skipped"
  echo "$line"
  SUMMARY_FAILED=$failed
}

UDORIZ_SETUP_NO_RUN=1 source scripts/setup.sh
rm -rf .build/test-results
mkdir -p .build/test-results

if ! udoriz_setup; then
  echo "test.sh: set-up or build failed; no tests ran" >&2
  echo "0 passed, 1 failed"
  exit 1
fi

cmd=(dotnet test Udoriz.sln -c "$UDORIZ_CONFIGURATION" --no-build -nologo
  --results-directory .build/test-results --logger trx "$@")
if [[ -z "${DISPLAY:-}" ]]; then
  cmd=(xvfb-run -a -s "-screen 0 1920x1080x24" "${cmd[@]}")
fi
"${cmd[@]}" </dev/null
rc=$?

SUMMARY_FAILED=0
summary "$rc"
if ((rc != 0 || SUMMARY_FAILED > 0)); then
  exit $((rc != 0 ? rc : 1))
fi
exit 0
