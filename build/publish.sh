#!/usr/bin/env bash
# Makes the downloadable builds: artifacts/publish/<rid>/ and an archive of each in artifacts/dist/.
# Usage: build/publish.sh [RID...]   (default: linux-x64 win-x64 osx-arm64)
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
dist=artifacts/dist
mkdir -p "$dist"

for rid in "${rids[@]}"; do
    profile="src/Goo/Properties/PublishProfiles/$rid.pubxml"
    [ -f "$profile" ] || { echo "no publish profile for $rid ($profile)" >&2; exit 2; }
    out="artifacts/publish/$rid"
    # A stale file from an earlier build must not ship in this one.
    rm -rf "$out"
    echo "== $rid"
    dotnet publish src/Goo -c Release -p:PublishProfile="$rid" -nodeReuse:false
    name="GooBuilder-$rid"
    rm -f "$dist/$name".*
    case "$rid" in
        win-*) (cd "$out" && zip -qr "../../dist/$name.zip" .) ;;
        *) tar -czf "$dist/$name.tar.gz" -C "artifacts/publish" --transform "s|^$rid|$name|" "$rid" ;;
    esac
    du -sh "$out" "$dist/$name".* | sed 's/^/   /'
done
