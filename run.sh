#!/usr/bin/env bash
# Builds the game if needed and starts it. Every argument goes to the game (see README for the options).
set -eu
cd "$(dirname "$0")"
dotnet build src/Velkars.Desktop/Velkars.Desktop.csproj -c Debug -nologo -v:q -clp:NoSummary >/dev/null
exec dotnet src/Velkars.Desktop/bin/Debug/net10.0/Velkars.Desktop.dll "$@"
