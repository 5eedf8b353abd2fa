#!/usr/bin/env bash
# Builds the game and starts it in a window, against the local game server, which it starts on the
# development ports that the product settings name (ws://127.0.0.1:8765/8056/ for the desktop's debug
# channel, wss://127.0.0.1:8766/ beside it) and stops when the game exits. With --server URL the game
# goes to that server instead and none is started.
set -euo pipefail
cd "$(dirname "$0")"

# Help builds and starts nothing: it prints what this script does and the game's options.
for arg in "$@"; do
  case "$arg" in
    --help | -h)
      echo "usage: ./run.sh [options]"
      echo "Builds the game and starts it in a window against the local game server (ports 8765 and 8766),"
      echo "which is stopped when the game quits. With --server URL no server is started."
      echo
      cat src/Player/options.txt
      exit 0
      ;;
  esac
done

data_dir="${XDG_DATA_HOME:-$HOME/.local/share}/quenzar"
own_server=1
args=("$@")
for ((i = 0; i < ${#args[@]}; i++)); do
  case "${args[i]}" in
    --data-dir) data_dir="${args[i + 1]:-$data_dir}" ;;
    --server) own_server=0 ;;
  esac
done

bash build/setup.sh
dotnet build src/Player/Player.csproj -c Release
if [ "$own_server" -eq 0 ]; then
  exec dotnet src/Player/bin/Release/net10.0/Quenzar.dll "$@"
fi

dotnet build tools/GameServer/GameServer.csproj -c Release
# The server keeps its players beside the game's own data, so a second run finds the same player.
server_dir="$data_dir/gameserver"
port_file="$server_dir/port.txt"
mkdir -p "$server_dir"
rm -f "$port_file"
dotnet tools/GameServer/bin/Release/net10.0/Quenzar.GameServer.dll \
  --port 8765 --tls-port 8766 --port-file "$port_file" --data-dir "$server_dir" \
  >"$server_dir/server.log" 2>&1 &
server_pid=$!
# A polite stop first; a server that has not gone within 5 seconds is killed, so none is left behind.
stop_server() {
  kill -TERM "$server_pid" 2>/dev/null || return 0
  for _ in $(seq 50); do
    kill -0 "$server_pid" 2>/dev/null || break
    sleep 0.1
  done
  kill -KILL "$server_pid" 2>/dev/null || true
  wait "$server_pid" 2>/dev/null || true
}
trap stop_server EXIT INT TERM

# The server writes its addresses once it listens; give up after 30 seconds.
for _ in $(seq 300); do
  [ -f "$port_file" ] && break
  if ! kill -0 "$server_pid" 2>/dev/null; then
    echo "run: the local game server did not start (ports 8765/8766 in use?); see $server_dir/server.log" >&2
    exit 1
  fi
  sleep 0.1
done
if [ ! -f "$port_file" ]; then
  echo "run: the local game server did not report its addresses within 30 s; see $server_dir/server.log" >&2
  exit 1
fi

status=0
dotnet src/Player/bin/Release/net10.0/Quenzar.dll "$@" || status=$?
exit "$status"
