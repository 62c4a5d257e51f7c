#!/usr/bin/env bash
# Builds Tornvik and opens it on the simulated laser kit. Extra arguments go to the program
# (./run.sh --help lists them).
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Tornvik.Desktop/Tornvik.Desktop.csproj -c Release -v quiet -nologo >&2
exec dotnet src/Tornvik.Desktop/bin/Release/net10.0/tornvik.dll "$@"
