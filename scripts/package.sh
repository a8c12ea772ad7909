#!/usr/bin/env bash
# Builds the installable packages of the desktop app into artifacts/ and prints each one's size:
#   ombrelix-VERSION-linux-x64.tar.gz   the Linux x64 build (self-contained, trimmed where the libraries allow)
#   ombrelix_VERSION_amd64.deb          the same under /opt/ombrelix, with /usr/bin/ombrelix, a desktop entry,
#                                       hicolor icons and AppStream metainfo
#   ombrelix-VERSION-win-x64.zip        Ombrelix.exe and its files
#   Ombrelix-VERSION-osx-arm64.zip      Ombrelix.app (also -osx-x64)
# VERSION is the Version property of Directory.Build.props. Options:
#   --only linux|win|osx   build only those packages (may be repeated)
#   --untrimmed            build without trimming (to compare sizes); the file names get "-untrimmed"
# The icons are drawn from assets/icon/ombrelix.svg (rsvg-convert). Needs the .NET SDK; installs rsvg-convert, zip
# and, where Debian has it, appstreamcli (to validate the metainfo) through apt when run as root or with sudo.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

only=() trim=true suffix=""
while [ $# -gt 0 ]; do
  case "$1" in
    --only) only+=("$2"); shift 2 ;;
    --only=*) only+=("${1#--only=}"); shift ;;
    --untrimmed) trim=false; suffix="-untrimmed"; shift ;;
    *) echo "package: unknown option $1 (--only linux|win|osx, --untrimmed)" >&2; exit 2 ;;
  esac
done
[ ${#only[@]} -gt 0 ] || only=(linux win osx)
wants() { [[ " ${only[*]} " == *" $1 "* ]]; }

# Tools from Debian: rsvg-convert and zip are needed, appstreamcli only validates.
need=()
command -v rsvg-convert >/dev/null || need+=(librsvg2-bin)
command -v zip >/dev/null || need+=(zip)
command -v appstreamcli >/dev/null || need+=(appstream)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" -eq 0 ]; then SUDO=""; elif command -v sudo >/dev/null; then SUDO="sudo"; else SUDO="none"; fi
  if [ "$SUDO" != none ]; then
    echo "package: installing ${need[*]}"
    { $SUDO apt-get update -q && DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -q --no-install-recommends "${need[@]}"; } >/dev/null \
      || echo "package: could not install ${need[*]}" >&2
  fi
fi
for tool in rsvg-convert zip dpkg-deb; do
  command -v "$tool" >/dev/null || { echo "package: $tool is needed (Debian: librsvg2-bin, zip, dpkg)" >&2; exit 1; }
done

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
[ -n "$version" ] || { echo "package: no <Version> in Directory.Build.props" >&2; exit 1; }
today=$(date -u +%Y-%m-%d)
out="$root/artifacts"
work="$out/work$suffix"
rm -rf "$work"
mkdir -p "$work"

# The libraries that are not marked trimmable (the app's own, MonoGame, FontStashSharp, SkiaSharp, MailKit, ...)
# are kept whole; the framework's are trimmed to what is used. What the app reads by reflection keeps working as
# in the untrimmed build: the configuration binder binds by reflection, System.Text.Json serialises by reflection,
# the server's endpoints bind their parameters at run time (not through the compile-time request delegate
# generator that trimming would switch on), and ASP.NET Core still reads parameters' nullability.
trim_args=()
if $trim; then
  trim_args=(-p:PublishTrimmed=true -p:TrimMode=partial -p:EnableConfigurationBindingGenerator=false
             -p:EnableRequestDelegateGenerator=false
             -p:JsonSerializerIsReflectionEnabledByDefault=true -p:NullabilityInfoContextSupport=true
             -p:EnableTrimAnalyzer=false -p:SuppressTrimAnalysisWarnings=true)
fi
publish() { # RID OUTPUT
  echo "package: publishing $1${suffix}"
  # The trimmer's output of an earlier run is not redone when only its options changed.
  rm -rf "src/Ombrelix.Desktop/obj/Release/net10.0/$1/linked"
  if ! log=$(dotnet publish src/Ombrelix.Desktop -c Release -r "$1" --self-contained -nologo -o "$2" \
      -p:DebugType=none -p:GenerateDocumentationFile=false "${trim_args[@]}" 2>&1); then
    echo "$log" >&2; exit 1
  fi
  # Debug symbols stay out of the packages (SkiaSharp brings a 100 MB one for Windows).
  find "$2" -name '*.pdb' -delete
  # The sources and licences of the bundled fonts and map data travel with them.
  mkdir -p "$2/notices"
  cp src/Ombrelix.Server/Geocoding/Data/NOTICE.md "$2/notices/gazetteer.md"
  cp src/Ombrelix.Server/Tiles/Data/NOTICE.md "$2/notices/basemap.md"
  cp assets/NOTICE.md "$2/notices/assets.md"
}

# Icons: PNGs at the hicolor sizes, and the .icns and .ico made of PNGs.
icons="$work/icons"
mkdir -p "$icons"
for s in 16 24 32 48 64 128 256 512 1024; do
  rsvg-convert -w "$s" -h "$s" assets/icon/ombrelix.svg -o "$icons/$s.png"
done
be32() { printf "\\x$(printf %02x $(($1 >> 24 & 255)))\\x$(printf %02x $(($1 >> 16 & 255)))\\x$(printf %02x $(($1 >> 8 & 255)))\\x$(printf %02x $(($1 & 255)))"; }
le16() { printf "\\x$(printf %02x $(($1 & 255)))\\x$(printf %02x $(($1 >> 8 & 255)))"; }
le32() { le16 $(($1 & 65535)); le16 $(($1 >> 16 & 65535)); }
make_icns() { # OUTPUT: entries icp4 16, icp5 32, icp6 64, ic07 128, ic08 256, ic09 512, ic10 1024
  local total=8 body="$work/icns.body"
  : >"$body"
  for entry in icp4:16 icp5:32 icp6:64 ic07:128 ic08:256 ic09:512 ic10:1024; do
    local type=${entry%%:*} png="$icons/${entry##*:}.png" len
    len=$(($(stat -c %s "$png") + 8))
    { printf %s "$type"; be32 "$len"; cat "$png"; } >>"$body"
    total=$((total + len))
  done
  { printf icns; be32 "$total"; cat "$body"; } >"$1"
  rm -f "$body"
}
make_ico() { # OUTPUT: PNG entries of 16, 24, 32, 48, 64 and 256 pixels
  local sizes=(16 24 32 48 64 256) offset=$((6 + 16 * 6))
  { le16 0; le16 1; le16 ${#sizes[@]}
    for s in "${sizes[@]}"; do
      local len; len=$(stat -c %s "$icons/$s.png")
      printf "\\x$(printf %02x $((s & 255)))\\x$(printf %02x $((s & 255)))\\x00\\x00"; le16 1; le16 32; le32 "$len"; le32 "$offset"
      offset=$((offset + len))
    done
    for s in "${sizes[@]}"; do cat "$icons/$s.png"; done
  } >"$1"
}

artifacts=()

if wants linux; then
  app="$work/linux-x64"
  publish linux-x64 "$app"
  name="ombrelix-$version-linux-x64$suffix"
  (cd "$work" && rm -rf "$name" && cp -a linux-x64 "$name" && tar -czf "$out/$name.tar.gz" "$name" && rm -rf "$name")
  artifacts+=("$out/$name.tar.gz")

  deb="$work/deb"
  mkdir -p "$deb/DEBIAN" "$deb/opt" "$deb/usr/bin" "$deb/usr/share/applications" "$deb/usr/share/metainfo" \
    "$deb/usr/share/icons/hicolor/scalable/apps"
  cp -a "$app" "$deb/opt/ombrelix"
  ln -s /opt/ombrelix/Ombrelix.Desktop "$deb/usr/bin/ombrelix"
  id=org.ombrelix.Ombrelix
  cp packaging/linux/$id.desktop "$deb/usr/share/applications/"
  sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$today/" packaging/linux/$id.metainfo.xml >"$deb/usr/share/metainfo/$id.metainfo.xml"
  for s in 16 24 32 48 64 128 256 512; do
    mkdir -p "$deb/usr/share/icons/hicolor/${s}x${s}/apps"
    cp "$icons/$s.png" "$deb/usr/share/icons/hicolor/${s}x${s}/apps/$id.png"
  done
  cp assets/icon/ombrelix.svg "$deb/usr/share/icons/hicolor/scalable/apps/$id.svg"
  mkdir -p "$deb/usr/share/doc/ombrelix"
  { echo "Ombrelix $version, installed in /opt/ombrelix."
    echo "The sources and licences of the bundled fonts and map data: /opt/ombrelix/notices/ and"
    echo "/opt/ombrelix/assets/fonts/. The .NET runtime, SDL2, OpenAL and the other libraries come under their own licences."
  } >"$deb/usr/share/doc/ombrelix/copyright"
  find "$deb" -type d -exec chmod 755 {} +
  find "$deb" -type f -exec chmod 644 {} +
  chmod 755 "$deb/opt/ombrelix/Ombrelix.Desktop" "$deb/opt/ombrelix/createdump" 2>/dev/null || chmod 755 "$deb/opt/ombrelix/Ombrelix.Desktop"
  size_kb=$(du -sk --exclude=DEBIAN "$deb" | cut -f1)
  sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$size_kb/" packaging/linux/control >"$deb/DEBIAN/control"
  if command -v appstreamcli >/dev/null; then
    appstreamcli validate --no-net --pedantic "$deb/usr/share/metainfo/$id.metainfo.xml" >/dev/null \
      || { appstreamcli validate --no-net --pedantic "$deb/usr/share/metainfo/$id.metainfo.xml" >&2; exit 1; }
    echo "package: appstreamcli validate passed"
  else
    echo "package: appstreamcli not installed; the metainfo was not validated"
  fi
  if command -v desktop-file-validate >/dev/null; then desktop-file-validate "$deb/usr/share/applications/$id.desktop"; fi
  debfile="$out/ombrelix_${version}_amd64$suffix.deb"
  dpkg-deb --root-owner-group -Zxz --build "$deb" "$debfile" >/dev/null
  artifacts+=("$debfile")
fi

if wants win; then
  name="ombrelix-$version-win-x64$suffix"
  publish win-x64 "$work/$name"
  mv "$work/$name/Ombrelix.Desktop.exe" "$work/$name/Ombrelix.exe"
  make_ico "$work/$name/Ombrelix.ico"
  (cd "$work" && rm -f "$out/$name.zip" && zip -qr -9 "$out/$name.zip" "$name")
  artifacts+=("$out/$name.zip")
fi

if wants osx; then
  for rid in osx-arm64 osx-x64; do
    bundle="$work/$rid/Ombrelix.app"
    mkdir -p "$bundle/Contents/Resources"
    publish "$rid" "$bundle/Contents/MacOS"
    mv "$bundle/Contents/MacOS/Ombrelix.Desktop" "$bundle/Contents/MacOS/Ombrelix"
    chmod 755 "$bundle/Contents/MacOS/Ombrelix"
    sed "s/@VERSION@/$version/g" packaging/macos/Info.plist >"$bundle/Contents/Info.plist"
    make_icns "$bundle/Contents/Resources/Ombrelix.icns"
    zipfile="$out/Ombrelix-$version-$rid$suffix.zip"
    (cd "$work/$rid" && rm -f "$zipfile" && zip -qr -9 -y "$zipfile" Ombrelix.app)
    artifacts+=("$zipfile")
  done
fi

echo "package: version $version$([ "$trim" = true ] && echo ", trimmed" || echo ", untrimmed")"
for a in "${artifacts[@]}"; do
  awk -v n="$(basename "$a")" -v b="$(stat -c %s "$a")" 'BEGIN { printf "  %-48s %6.1f MB\n", n, b / 1048576 }'
done
