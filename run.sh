#!/usr/bin/env bash
# Builds Tornvik and opens it on the simulated laser kit. Extra arguments go to the program
# (./run.sh --help lists them); relative paths in them are the caller's, since the working folder
# is left as it is.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build "$here/src/Tornvik.Desktop/Tornvik.Desktop.csproj" -c Release -v quiet -nologo >&2
exec dotnet "$here/src/Tornvik.Desktop/bin/Release/net10.0/tornvik.dll" "$@"
