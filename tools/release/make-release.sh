#!/usr/bin/env bash
# Makes the release from the committed tree (a clean copy of HEAD, whatever else lies in the work tree):
#   OUT/ripsaw-VERSION-linux-x64.tar.gz  self-contained and precompiled (ReadyToRun): the game, its content and font,
#                                        a desktop entry, icons in the usual sizes, AppStream metainfo, the licences
#   OUT/ripsaw-VERSION-win-x64/          self-contained, precompiled folder (built here, not run)
#   OUT/ripsaw-VERSION-osx-arm64/        self-contained, precompiled folder (built here, not run)
# The linux folder is kept beside its archive. Not trimmed: the game copies templates and reads its data by reflection.
# Usage: tools/release/make-release.sh [OUT]      (OUT defaults to out/release)
set -euo pipefail
repo=$(cd "$(dirname "$0")/../.." && pwd)
out=$(realpath -m "${1:-$repo/out/release}")
commit=$(git -C "$repo" rev-parse HEAD)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/src"
git -C "$repo" archive --format=tar HEAD | tar -x -C "$work/src"
src="$work/src"
version=$(dotnet msbuild "$src/app/Ripsaw.csproj" -getProperty:Version -nologo)
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')
release="$src/tools/release"

rm -rf "$out"
mkdir -p "$out"
for rid in linux-x64 win-x64 osx-arm64; do
  dir="$out/ripsaw-$version-$rid"
  echo "== $rid"
  # The commit is given by hand: the clean copy has no git history for the build to read it from.
  dotnet publish "$src/app/Ripsaw.csproj" -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true \
    -p:SourceRevisionId="$commit" -o "$dir" -v quiet -nologo
  mkdir -p "$dir/licenses"
  cp "$release/THIRD-PARTY-NOTICES.txt" "$dir/licenses/"
  cp "$packages/jitter2/2.13.0/LICENSE" "$dir/licenses/Jitter2-LICENSE.txt"
  cp "$packages/jitter2/2.13.0/THIRD-PARTY-NOTICES.txt" "$dir/licenses/Jitter2-THIRD-PARTY-NOTICES.txt"
  runtime_pack=$(ls -d "$packages/microsoft.netcore.app.runtime.$rid"/*/ | sort -V | tail -1)
  cp "$runtime_pack/LICENSE.TXT" "$dir/licenses/dotnet-LICENSE.txt"
  cp "$runtime_pack/THIRD-PARTY-NOTICES.TXT" "$dir/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
done

linux="$out/ripsaw-$version-linux-x64"
cp "$release/ripsaw.desktop" "$release/install-desktop-entry.sh" "$linux/"
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$(git -C "$repo" log -1 --format=%cs HEAD)/" \
  "$release/org.ripsaw.Ripsaw.metainfo.xml" > "$linux/org.ripsaw.Ripsaw.metainfo.xml"
dotnet run --project "$src/tools/IconMaker" -c Release -v quiet -- --out "$linux/icons"
chmod +x "$linux/Ripsaw" "$linux/install-desktop-entry.sh"
tar -C "$out" -czf "$out/ripsaw-$version-linux-x64.tar.gz" "ripsaw-$version-linux-x64"

echo
echo "Ripsaw $version (commit ${commit:0:7}) in $out:"
du -sh "$out/ripsaw-$version-linux-x64.tar.gz" "$out"/ripsaw-"$version"-*/ | sed "s|$out/||"
