#!/usr/bin/env bash
# Sets up a fresh machine (virtual screen, software OpenGL), builds and runs every test.
# Ends with one line: "N passed, N failed, N skipped".
# Under CI (CI=true) a failed install of the virtual screen, or a window test skipped for want of
# a screen, fails the run; elsewhere they are reported and the window tests are skipped.
set -uo pipefail
cd "$(dirname "$0")"

ci=false
case "${CI:-}" in true|TRUE|True|1) ci=true ;; esac

summary() { echo "$1 passed, $2 failed, $3 skipped"; }

# What a window needs on Debian: a virtual screen, software OpenGL, the X libraries GLFW loads
# at run time, and a TrueType font.
packages="xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxext6 libxrandr2 libxinerama1 libxcursor1 libxi6 fonts-dejavu-core"
install_failed=false
if command -v dpkg-query >/dev/null 2>&1 && command -v apt-get >/dev/null 2>&1; then
  missing=""
  for p in $packages; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing="$missing $p"
  done
  if [ -n "$missing" ]; then
    echo "Installing a virtual screen and software OpenGL:$missing"
    if [ "$(id -u)" = 0 ]; then SUDO=""; else SUDO="sudo"; fi
    log=$(mktemp)
    # shellcheck disable=SC2086
    { $SUDO apt-get update -qq \
      && DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq $missing; } >"$log" 2>&1
    if [ $? -ne 0 ]; then
      install_failed=true
      echo "The install failed; its last lines:"
      tail -n 15 "$log" | sed 's/^/  | /'
      if $ci; then
        echo "CI: the window tests need these packages."
        summary 0 1 0; rm -f "$log"; exit 1
      fi
      echo "warning: without them the window tests are skipped"
    fi
    rm -f "$log"
  fi
fi

dotnet build Terrarium.sln -c Release -nologo -v q || { summary 0 1 0; exit 1; }

results=$(mktemp -d)
dotnet test Terrarium.sln -c Release --no-build -nologo -v q --logger "trx" --results-directory "$results"
status=$?

passed=0; failed=0; skipped=0; no_screen=0
for f in "$results"/*.trx; do
  [ -f "$f" ] || continue
  p=$(grep -o 'passed="[0-9]*"' "$f" | head -1 | grep -o '[0-9]*'); passed=$((passed + ${p:-0}))
  q=$(grep -o 'failed="[0-9]*"' "$f" | head -1 | grep -o '[0-9]*'); failed=$((failed + ${q:-0}))
  skipped=$((skipped + $(grep -c 'outcome="NotExecuted"' "$f")))
  # The window tests say why they skip: "No display: ...".
  no_screen=$((no_screen + $(grep -c '<Message>No display' "$f")))
done
rm -rf "$results"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
if $ci && [ "$no_screen" -gt 0 ]; then
  echo "CI: $no_screen window test(s) skipped for want of a screen."
  failed=$((failed + no_screen)); status=1
fi
summary "$passed" "$failed" "$skipped"
exit $status
