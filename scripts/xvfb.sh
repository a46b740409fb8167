#!/usr/bin/env bash
# Starts Xvfb on the first free display number and prints that number. The caller kills it.
set -euo pipefail
for n in $(seq 90 250); do
  if [ ! -e "/tmp/.X${n}-lock" ] && [ ! -e "/tmp/.X11-unix/X${n}" ]; then
    Xvfb ":${n}" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
    pid=$!
    for _ in $(seq 1 100); do
      [ -e "/tmp/.X11-unix/X${n}" ] && { echo "${n} ${pid}"; exit 0; }
      kill -0 "$pid" 2>/dev/null || break
      sleep 0.05
    done
    kill "$pid" 2>/dev/null || true
  fi
done
echo "xvfb: no free display" >&2
exit 1
