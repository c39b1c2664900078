#!/usr/bin/env bash
# Sets up what is missing, runs every test project of Udoriz.sln and ends with
# one line "N passed, N failed[, N skipped]".
#   ./test.sh [extra dotnet test arguments, e.g. --filter FullyQualifiedName~Srt]
# TRX files land in .build/test-results/ (emptied first). The configuration
# comes from UDORIZ_CONFIGURATION (Release), not from -c.
set -uo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")" || exit 1

summary() {
  local passed=0 failed=0 skipped=0 f counts
  for f in .build/test-results/*.trx; do
    [[ -f "$f" ]] || continue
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
    read -r p f s <<<"$counts"
    ((passed += p, failed += f, skipped += s))
  done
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
  echo "0 passed, 0 failed"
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
summary
if ((rc != 0 || SUMMARY_FAILED > 0)); then
  exit $((rc != 0 ? rc : 1))
fi
exit 0
