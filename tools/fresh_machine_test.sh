#!/usr/bin/env bash
# Runs the README's test command on a machine that has nothing but the .NET SDK: a minimal Debian
# made with debootstrap (no fonts, no fontconfig, no X server, no OpenGL), the SDK of this machine
# copied in, a clean clone of this repository's HEAD, and NuGet packages restored afresh from the
# registry. As root (debootstrap, chroot, mounts). Usage: tools/fresh_machine_test.sh [FOLDER]
# FOLDER (default: a new temporary one) keeps the Debian root between runs.
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)
base=${1:-$(mktemp -d)}
root="$base/root"
sdk=$(dirname "$(readlink -f "$(command -v dotnet)")")

if [ ! -x "$root/bin/sh" ]; then
  # The SDK's own prerequisites and git (to clone); nothing else.
  debootstrap --variant=minbase --include=ca-certificates,libicu72,libssl3,zlib1g,libstdc++6,git \
    bookworm "$root" http://deb.debian.org/debian
fi
rm -rf "$root/usr/share/dotnet" "$root/src" "$root/root/.nuget" "$root/root/.dotnet" "$root/tmp/"*
cp -a "$sdk" "$root/usr/share/dotnet"
ln -sf /usr/share/dotnet/dotnet "$root/usr/bin/dotnet"
cp /etc/resolv.conf "$root/etc/resolv.conf"
# The registry is reached as from this machine: through its name servers and the certificate
# authorities it trusts.
cp /etc/ssl/certs/ca-certificates.crt "$root/etc/ssl/certs/ca-certificates.crt"
git clone -q --no-hardlinks "$repo" "$root/src"
git -C "$root/src" checkout -q "$(git rev-parse HEAD)"

mount -t proc proc "$root/proc"
mount --bind /dev "$root/dev"
trap 'umount -l "$root/dev"; umount -l "$root/proc"' EXIT
echo "fonts on that machine: $(find "$root" -xdev \( -name '*.ttf' -o -name '*.otf' -o -name '*.ttc' \) -not -path "$root/src/*" | wc -l)," \
  "fontconfig: $(chroot "$root" sh -c 'command -v fc-match || echo none')," \
  "Xvfb: $(chroot "$root" sh -c 'command -v Xvfb || echo none')," \
  "libfontconfig: $(chroot "$root" sh -c 'ls /usr/lib/x86_64-linux-gnu/libfontconfig* 2>/dev/null || echo none')"
chroot "$root" /usr/bin/env -i HOME=/root PATH=/usr/bin:/bin DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 \
  ${NUGET_CERT_REVOCATION_MODE:+NUGET_CERT_REVOCATION_MODE=$NUGET_CERT_REVOCATION_MODE} \
  sh -c 'cd /src && dotnet test Bhabhi.slnx 2>&1' | tee "$base/test.log"
status=${PIPESTATUS[0]}
echo "log: $base/test.log; dotnet test exited $status"
exit "$status"
