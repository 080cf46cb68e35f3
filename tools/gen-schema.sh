#!/usr/bin/env bash
# Generates the match protocol's C# code from its FlatBuffers schema.
#   tools/gen-schema.sh           regenerate the committed code in place
#   tools/gen-schema.sh --check   exit non-zero when the committed code differs from a fresh generation
# Debian's flatc writes code for an older runtime than the NuGet package we link, so the output
# is adapted: the runtime's namespace and the name of its version check; every whole-vector read
# goes through the checked helper VectorReads, every field and table read through BufferReads, each
# element of a vector of strings can be read as its bytes (a reader that keeps its texts decodes only new ones),
# and a vector of numbers as the span of its elements' bytes (read in place, without a copy).
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
schema_dir="$root/src/Match.Protocol/schema"
schema="$schema_dir/match.fbs"
generated_dir="$schema_dir/Generated"
runtime_namespace="Google.FlatBuffers"
runtime_version_check="FLATBUFFERS_25_2_10"

mode=write
case "${1:-}" in
  "") ;;
  --check) mode=check ;;
  *) echo "usage: $0 [--check]" >&2; exit 2 ;;
esac

command -v flatc >/dev/null || { echo "gen-schema: flatc not found (Debian package flatbuffers-compiler)" >&2; exit 1; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# generate TARGET_DIR: writes the adapted code of every type into TARGET_DIR (flat, one file per type)
generate() {
  local target=$1 raw="$work/raw"
  rm -rf "$raw"; mkdir -p "$raw" "$target"
  flatc --csharp -o "$raw" "$schema"
  local stray
  stray=$(find "$raw" -type f ! -path "$raw/Fennick/FlatBuffers/*.cs")
  [ -z "$stray" ] || { echo "gen-schema: unexpected flatc output: $stray" >&2; exit 1; }
  local f
  for f in "$raw"/Fennick/FlatBuffers/*.cs; do
    sed -e "s/^using global::FlatBuffers;\$/using global::${runtime_namespace};/" \
        -e "s/FlatBufferConstants\.FLATBUFFERS_[0-9_]*()/FlatBufferConstants.${runtime_version_check}()/" \
        -e "s/__p\.__vector_as_array<\([A-Za-z0-9_.]*\)>(\([0-9]*\))/VectorReads.ToArray<\1>(__p, \2)/g" \
        -e "s/__p\.__vector_as_arraysegment(\([0-9]*\))/VectorReads.ToSegment(__p, \1)/g" \
        -e "s/int l = __p\.__vector_len(o); \(.*\)(p + i \* \([0-9]*\))/int l = VectorReads.CheckedLength(__p, o, \2); \1(p + i * \2)/" \
        -e "s/^\(  \)public string \([A-Za-z0-9_]*\)(int j) { int o = __p\.__offset(\([0-9]*\)); return o != 0 ? __p\.__string(__p\.__vector(o) + j \* 4) : null; }\$/&\n\1public ArraySegment<byte>? Get\2Bytes(int j) { int o = __p.__offset(\3); return o != 0 ? VectorReads.StringSegment(__p, __p.__vector(o) + j * 4) : null; }/" \
        -e "s/^\(  \)public \(short\|ushort\|int\|uint\|long\|ulong\|float\|double\)\[\] Get\([A-Za-z0-9_]*\)Array() { return VectorReads.ToArray<\2>(__p, \([0-9]*\)); }\$/&\n\1public ReadOnlySpan<byte> Get\3Span() { return VectorReads.ElementBytes(__p, \4, sizeof(\2)); }/" \
        -e "s/__p\.bb\.Get\([A-Za-z]*\)(/BufferReads.Get\1(__p.bb, /g" \
        -e "s/_bb\.GetInt(_bb\.Position)/BufferReads.GetInt(_bb, _bb.Position)/g" \
        -e "s/__p\.__offset(/BufferReads.Offset(__p, /g" \
        -e "s/__p\.__indirect(/BufferReads.Indirect(__p.bb, /g" \
        -e "s/__p\.__vector(/BufferReads.Vector(__p, /g" \
        -e "s/__p\.__vector_len(/BufferReads.VectorLength(__p, /g" \
        -e "s/__p\.__string(/BufferReads.String(__p.bb, /g" \
        "$f" > "$target/$(basename "$f")"
  done
  # Every whole-vector read must go through the checked helper: the runtime's own ones allocate
  # at a claimed length before checking it.
  if grep -n -e '__vector_as_array' -e '__vector_as_arraysegment' -e '__vector_len(o); [^=]*= new' "$target"/*.cs | grep -v '^[^:]*:[0-9]*:#' | grep -v 'ENABLE_SPAN_T' >"$work/unchecked"; then
    echo "gen-schema: unchecked vector reads left:" >&2; head -n 5 "$work/unchecked" >&2; exit 1
  fi
  # Every field and table read must go through BufferReads: the runtime's read a value byte by byte and decode a
  # string without checking it against the buffer's length.
  if grep -n -E '(__p|_bb)\.(bb\.)?(Get[A-Za-z]*|__offset|__indirect|__vector|__vector_len|__string)\(' "$target"/*.cs | grep -v 'ENABLE_SPAN_T' >"$work/unrouted"; then
    echo "gen-schema: runtime reads left:" >&2; head -n 5 "$work/unrouted" >&2; exit 1
  fi
  # A flatc whose output no longer matches these rewrites must fail here, not at build time.
  if grep -l -e '^using global::FlatBuffers;' "$target"/*.cs >/dev/null; then
    echo "gen-schema: runtime namespace left unadapted" >&2; exit 1
  fi
  if grep -h -o 'FLATBUFFERS_[0-9_]*()' "$target"/*.cs | grep -v -x "${runtime_version_check}()" >/dev/null; then
    echo "gen-schema: version check left unadapted" >&2; exit 1
  fi
}

generate "$work/fresh"

if [ "$mode" = check ]; then
  if ! diff -r -u "$generated_dir" "$work/fresh" >"$work/diff" 2>&1; then
    echo "gen-schema: $generated_dir is not what $(flatc --version) generates from match.fbs:" >&2
    head -n 40 "$work/diff" >&2
    exit 1
  fi
  exit 0
fi

mkdir -p "$generated_dir"
find "$generated_dir" -maxdepth 1 -name '*.cs' -delete
cp "$work/fresh"/*.cs "$generated_dir/"
echo "gen-schema: wrote $(ls "$work/fresh" | wc -l) files to ${generated_dir#"$root"/}"
