#!/usr/bin/env bash
# Sets up a fresh machine (virtual screen, software OpenGL), builds and runs every test.
# Ends with one line: "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"

# What a window needs on Debian: a virtual screen, software OpenGL, the X libraries GLFW loads
# at run time, and a TrueType font.
packages="xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxext6 libxrandr2 libxinerama1 libxcursor1 libxi6 fonts-dejavu-core"
if command -v dpkg-query >/dev/null 2>&1 && command -v apt-get >/dev/null 2>&1; then
  missing=""
  for p in $packages; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing="$missing $p"
  done
  if [ -n "$missing" ]; then
    echo "Installing a virtual screen and software OpenGL:$missing"
    if [ "$(id -u)" = 0 ]; then SUDO=""; else SUDO="sudo"; fi
    $SUDO apt-get update -qq >/dev/null 2>&1 || true
    # shellcheck disable=SC2086
    DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq $missing >/dev/null 2>&1 \
      || echo "warning: could not install the virtual screen packages; the window test will be skipped"
  fi
fi

dotnet build Terrarium.sln -c Release -nologo -v q || { echo "0 passed, 1 failed"; exit 1; }

results=$(mktemp -d)
dotnet test Terrarium.sln -c Release --no-build -nologo -v q --logger "trx" --results-directory "$results"
status=$?

passed=0; failed=0
for f in "$results"/*.trx; do
  [ -f "$f" ] || continue
  p=$(grep -o 'passed="[0-9]*"' "$f" | head -1 | grep -o '[0-9]*'); passed=$((passed + ${p:-0}))
  q=$(grep -o 'failed="[0-9]*"' "$f" | head -1 | grep -o '[0-9]*'); failed=$((failed + ${q:-0}))
done
rm -rf "$results"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed"
exit $status
