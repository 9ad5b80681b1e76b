#!/usr/bin/env bash
# Starts or stops HAProxy with deploy/haproxy.cfg in front of two server instances on this machine.
#   balancer.sh start DIR LB_PORT S1_PORT S2_PORT   runs it in the background (pid in DIR/haproxy.pid)
#   balancer.sh stop DIR
set -euo pipefail
here=$(cd "$(dirname "$0")/.." && pwd)
cmd=${1:?start or stop}; dir=${2:?folder}
case "$cmd" in
  start)
    command -v haproxy >/dev/null || { echo "balancer: haproxy is not installed" >&2; exit 3; }
    mkdir -p "$dir"
    export KAVIR_LB_PORT=${3:?balancer port} KAVIR_S1_PORT=${4:?first instance port} KAVIR_S2_PORT=${5:?second instance port}
    # The balancer takes as many connections as its file limit allows (deploy/haproxy.cfg): raise it as far as allowed.
    ulimit -n "$(ulimit -Hn)" 2>/dev/null || true
    haproxy -c -q -f "$here/deploy/haproxy.cfg"
    haproxy -D -p "$dir/haproxy.pid" -f "$here/deploy/haproxy.cfg"
    ;;
  stop)
    [ -f "$dir/haproxy.pid" ] && kill "$(cat "$dir/haproxy.pid")" 2>/dev/null || true
    rm -f "$dir/haproxy.pid"
    ;;
  *) echo "balancer: start or stop" >&2; exit 2 ;;
esac
