#!/usr/bin/env bash
# Builds the game if needed and starts it. Every argument goes to the game (see README for the options).
set -eu
cd "$(dirname "$0")"
dotnet build src/Velkars.Desktop/Velkars.Desktop.csproj -c Debug -nologo -v:q -clp:NoSummary >/dev/null
# --online: the game starts the loopback backend, room server and chat server itself; they must be built too.
for arg in "$@"; do
  if [ "$arg" = "--online" ]; then
    for tool in Velkars.Backend Velkars.RoomServer Velkars.ChatServer; do
      dotnet build "tools/$tool/$tool.csproj" -c Debug -nologo -v:q -clp:NoSummary >/dev/null
    done
  fi
done
exec dotnet src/Velkars.Desktop/bin/Debug/net10.0/Velkars.Desktop.dll "$@"
