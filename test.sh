#!/usr/bin/env bash
# Runs every test: unit tests (headless) and the end-to-end tests, which need a display.
# Without a display it starts Xvfb through xvfb-run, installing it with apt when running as root.
set -euo pipefail
cd "$(dirname "$0")"

# The window tests press keys and click through xdotool; they are skipped, saying so, without it.
if ! command -v xdotool >/dev/null 2>&1 && [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
  echo "test.sh: installing xdotool for the window tests"
  (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xdotool >/dev/null) \
    || echo "test.sh: could not install xdotool; the window tests will be skipped"
fi

if [ -z "${DISPLAY:-}" ] && [ -z "${POWDER_RUN_UNDER_XVFB:-}" ]; then
  if ! command -v xvfb-run >/dev/null 2>&1; then
    if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
      echo "test.sh: installing Xvfb (xvfb, xauth) for the end-to-end tests"
      (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth libgl1-mesa-dri >/dev/null) \
        || { echo "test.sh: could not install Xvfb"; exit 1; }
    else
      echo "test.sh: no display and no xvfb-run; install the package 'xvfb' (as root: apt-get install xvfb) or run under a display"
      exit 1
    fi
  fi
  export POWDER_RUN_UNDER_XVFB=1
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi

# The ranking service's tests also run against PostgreSQL; they start a private cluster from the
# server programs, so install them when missing (as root), else those cases skip with the reason.
if ! ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 && [ -z "${POWDERRUN_TEST_POSTGRES:-}" ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing PostgreSQL for the ranking service tests"
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null) \
      || echo "test.sh: could not install PostgreSQL; its tests will be skipped"
  else
    echo "test.sh: no PostgreSQL server programs; the PostgreSQL cases will be skipped"
  fi
fi

dotnet build PowderRun.slnx -c Release -nologo -v q
out=$(mktemp)
set +e
dotnet test PowderRun.slnx -c Release --no-build -nologo -v q --logger "console;verbosity=minimal" "$@" 2>&1 | tee "$out"
status=${PIPESTATUS[0]}
set -e
# One closing line over every test assembly: "N passed, N failed, N skipped".
awk '/(Passed|Failed)! +- +Failed:/ {
       for (i = 1; i <= NF; i++) {
         if ($i == "Failed:") f += $(i+1) + 0; if ($i == "Passed:") p += $(i+1) + 0; if ($i == "Skipped:") s += $(i+1) + 0
       } }
     END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$out"
rm -f "$out"
exit "$status"
