#!/usr/bin/env bash
# Regenerates the media fixtures with other programs' writers, so the decoders are tested on files
# this project did not write. Needs (Debian): imagemagick webp sox ffmpeg libnvtt-bin astcenc gimp.
# The outputs are committed; the tests and CI never run this script.
set -euo pipefail
cd "$(dirname "$0")"
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT

# 8x8 test picture: top-left red, top-right green, bottom-left blue, bottom-right white at half alpha.
convert -size 4x4 xc:white -alpha set -channel A -evaluate set 50% +channel "$tmp/w.png"
convert \( -size 4x4 xc:red -size 4x4 xc:lime +append \) \( -size 4x4 xc:blue "$tmp/w.png" +append \) \
  -append -define png:color-type=6 quad.png
convert quad.png -background white -alpha remove -alpha off "$tmp/opaque.png"

convert "$tmp/opaque.png" -quality 100 -sampling-factor 1x1 quad.jpg
convert quad.png -define bmp:format=bmp4 quad-alpha.bmp

# ImageMagick writes its pixel rows in memory order and only sets the origin bit from the orientation
# attribute; the bottom-origin files get their rows turned over first so that they say what they show.
convert "$tmp/opaque.png" -flip -orient BottomLeft -type TrueColor -compress none quad24.tga
convert "$tmp/opaque.png" -type TrueColor -compress none -orient TopLeft quad24-top.tga
convert "$tmp/opaque.png" -flip -orient BottomLeft -type TrueColor -compress RLE quad24-rle.tga
convert quad.png -flip -orient BottomLeft -type TrueColorAlpha -compress none quad32.tga
convert quad.png -type TrueColorAlpha -compress RLE -orient TopLeft quad32-top-rle.tga

cwebp -quiet -lossless quad.png -o quad-lossless.webp
cwebp -quiet -q 100 quad.png -o quad-lossy-alpha.webp

convert quad.png -define dds:compression=dxt5 -define dds:mipmaps=0 quad-dxt5.dds
convert "$tmp/opaque.png" -define dds:compression=dxt1 -define dds:mipmaps=0 quad-dxt1.dds
convert quad.png -define dds:compression=none -define dds:mipmaps=0 quad-bgra.dds
convert "$tmp/opaque.png" -define dds:compression=none -define dds:mipmaps=0 quad-bgr.dds
nvcompress -silent -bc1 "$tmp/opaque.png" quad-dxt1-mips.dds >/dev/null
cat > "$tmp/565.scm" <<SCM
(let* ((img (car (file-png-load RUN-NONINTERACTIVE "$tmp/opaque.png" "opaque.png")))
       (drw (car (gimp-image-get-active-drawable img))))
  (file-dds-save RUN-NONINTERACTIVE img drw "$PWD/quad-rgb565.dds" "quad-rgb565.dds" 0 0 0 5 -1 0 0 0 0 0.0 0 0 0.5)
  (gimp-quit 0))
SCM
gimp -i -n -d -f -b - < "$tmp/565.scm" >/dev/null 2>&1

# KTX 1.1 from the ASTC tools: one block-compressed (a format the loader does not take), one plain 24-bit
# file with padded rows. The plain one is also kept with its sized GL_RGB8 internal format rewritten to
# the unsized GL_RGB (1907 hex) that the loader's format table lists.
astcenc -cl "$tmp/opaque.png" quad-astc.ktx 4x4 -thorough -silent
convert -size 3x2 xc:black -fill red -draw 'point 0,0' -fill lime -draw 'point 1,0' -fill blue -draw 'point 2,0' \
  -fill white -draw 'point 0,1' -fill yellow -draw 'point 1,1' -fill magenta -draw 'point 2,1' "$tmp/odd.png"
astcenc -cl "$tmp/odd.png" "$tmp/odd.astc" 4x4 -exhaustive -silent
astcenc -dl "$tmp/odd.astc" odd-rgb8.ktx -silent
cp odd-rgb8.ktx odd-rgb.ktx
printf '\x07\x19\x00\x00' | dd of=odd-rgb.ktx bs=1 seek=28 conv=notrunc status=none

# Audio: 0.2 s of 440 Hz, so every frame count is whole.
sox -n -r 22050 -c 1 -b 16 tone-22k-mono.wav synth 0.2 sine 440
sox -n -r 48000 -c 2 -b 24 tone-48k-stereo24.wav synth 0.2 sine 440
sox -n -r 44100 -c 2 -b 16 tone-44k-stereo.aiff synth 0.2 sine 440
sox -n -r 44100 -c 2 -b 16 "$tmp/t.wav" synth 0.2 sine 440
ffmpeg -nostdin -loglevel error -y -i "$tmp/t.wav" -c:a libvorbis -q:a 4 tone-44k-stereo.ogg
ffmpeg -nostdin -loglevel error -y -i "$tmp/t.wav" -c:a libmp3lame -b:a 128k tone-44k-stereo.mp3
# Two seconds decode to more samples than the in-memory decoder first sets aside.
sox -n -r 44100 -c 2 -b 16 "$tmp/t2.wav" synth 2 sine 440
ffmpeg -nostdin -loglevel error -y -i "$tmp/t2.wav" -c:a libvorbis -q:a 0 tone-44k-stereo-2s.ogg
ffmpeg -nostdin -loglevel error -y -i "$tmp/t2.wav" -c:a libmp3lame -b:a 64k tone-44k-stereo-2s.mp3
ffmpeg -nostdin -loglevel error -y -f lavfi -i "color=black:s=16x16:r=10:d=1,format=rgb24,geq=r='if(lt(Y,8),255,0)':g='if(lt(Y,8),N*25,0)':b='if(lt(Y,8),0,255)'" -frames:v 10 -c:v libx264 -preset veryslow -qp 0 -pix_fmt yuv444p -bitexact -map_metadata -1 -movflags +faststart clip-16x16-10f.mp4
