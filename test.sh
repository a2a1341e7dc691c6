#!/usr/bin/env bash
# Runs every test project in Release. Installs missing Debian packages first (the window test needs Xvfb);
# the window test starts its own virtual X server when there is no display.
set -uo pipefail
cd "$(dirname "$0")"
bash .ci/deps || exit 1
dotnet test SnakeFlip.slnx -c Release "$@"
