# A throwaway PostgreSQL cluster for the backend's store tests. Source this file, then:
#   pg_cluster_start   installs Debian's postgresql if missing, makes a cluster in a temp folder
#                      (owned by an unprivileged user when run as root), starts it on a free
#                      loopback port and exports GOO_TEST_POSTGRES (an Npgsql connection string)
#   pg_cluster_stop    stops it and removes the folder; safe to call more than once
# The superuser's password is random per run and only ever lives in the exported variable.

pg_cluster_dir=""
pg_cluster_owner=""

pg_cluster_as_owner() {
    if [ -n "$pg_cluster_owner" ]; then
        runuser -u "$pg_cluster_owner" -- "$@"
    else
        "$@"
    fi
}

pg_cluster_free_port() {
    python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()'
}

pg_cluster_start() {
    local bin
    bin="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)"
    if [ -z "$bin" ] || [ ! -x "$bin/initdb" ]; then
        local sudo=""
        [ "$(id -u)" -ne 0 ] && sudo="sudo"
        $sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq postgresql >/dev/null || return 1
        bin="$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -1)"
    fi

    pg_cluster_dir="$(mktemp -d /tmp/goo-postgres.XXXXXX)"
    if [ "$(id -u)" -eq 0 ]; then
        # initdb refuses to run as root.
        pg_cluster_owner=postgres
        id -u "$pg_cluster_owner" >/dev/null 2>&1 || useradd --system --no-create-home "$pg_cluster_owner"
        chown "$pg_cluster_owner" "$pg_cluster_dir"
    fi

    local password port
    password="$(head -c 24 /dev/urandom | base64 | tr -d '/+=')"
    port="$(pg_cluster_free_port)"
    printf '%s\n' "$password" > "$pg_cluster_dir/pwfile"
    [ -n "$pg_cluster_owner" ] && chown "$pg_cluster_owner" "$pg_cluster_dir/pwfile"
    pg_cluster_as_owner "$bin/initdb" -D "$pg_cluster_dir/data" -U goo --pwfile="$pg_cluster_dir/pwfile" \
        --auth=scram-sha-256 -E UTF8 --no-locale >"$pg_cluster_dir/initdb.log" 2>&1 || { cat "$pg_cluster_dir/initdb.log"; return 1; }
    rm -f "$pg_cluster_dir/pwfile"
    # Loopback only, sockets in the cluster's own folder; enough connections for two instances at once.
    pg_cluster_as_owner "$bin/pg_ctl" -D "$pg_cluster_dir/data" -l "$pg_cluster_dir/server.log" -w -t 60 \
        -o "-c listen_addresses=127.0.0.1 -p $port -k $pg_cluster_dir -c max_connections=300 -c fsync=off -c synchronous_commit=off" \
        start >/dev/null || { cat "$pg_cluster_dir/server.log"; return 1; }
    pg_cluster_bin="$bin"
    export GOO_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=goo;Password=$password;Database=postgres"
    echo "PostgreSQL test cluster on 127.0.0.1:$port"
}

pg_cluster_stop() {
    if [ -n "$pg_cluster_dir" ] && [ -d "$pg_cluster_dir/data" ]; then
        pg_cluster_as_owner "$pg_cluster_bin/pg_ctl" -D "$pg_cluster_dir/data" -m immediate -w stop >/dev/null 2>&1
    fi

    [ -n "$pg_cluster_dir" ] && rm -rf "$pg_cluster_dir"
    pg_cluster_dir=""
    unset GOO_TEST_POSTGRES
}
