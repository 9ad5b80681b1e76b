#!/usr/bin/env bash
# Starts the game server with the open-file limit raised as far as this machine allows, so that the server's
# connection limit (its file limit less a reserve, see Kavir:MaxConnections) is as high as it can be.
#   serve.sh [server arguments ...]      e.g. serve.sh --urls http://127.0.0.1:5080 --data-dir DIR
# KAVIR_OPEN_FILES sets the limit wanted (default 1048576); KAVIR_SERVER_DLL runs a published Kavir.Server.dll
# instead of building the project.
set -euo pipefail
here=$(cd "$(dirname "$0")/.." && pwd)
want=${KAVIR_OPEN_FILES:-1048576}
hard=$(ulimit -Hn)
if [ "$hard" != unlimited ] && [ "$hard" -lt "$want" ]; then
  # Raising the hard limit needs privileges; without them the hard limit is as far as it goes.
  ulimit -Hn "$want" 2>/dev/null || want=$hard
fi
ulimit -Sn "$want" 2>/dev/null || ulimit -Sn "$(ulimit -Hn)"
echo "serve: open-file limit $(ulimit -Sn)" >&2
if [ -n "${KAVIR_SERVER_DLL:-}" ]; then
  exec dotnet "$KAVIR_SERVER_DLL" "$@"
fi
exec dotnet run --project "$here" -c Release --no-launch-profile -- "$@"
