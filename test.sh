#!/usr/bin/env bash
# Runs every test project in Release. Window tests start their own virtual X server when there is no display.
set -uo pipefail
cd "$(dirname "$0")"
dotnet test SnakeFlip.slnx -c Release "$@"
