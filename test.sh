#!/usr/bin/env bash
# Builds everything and runs every test project. Window tests run under Xvfb when a display or xvfb-run is available
# (in CI they must run; elsewhere they are skipped with a message).
set -euo pipefail
cd "$(dirname "$0")"
dotnet build RescueStation.slnx -c Release -nologo -v quiet
dotnet test RescueStation.slnx -c Release --no-build -nologo -v quiet
