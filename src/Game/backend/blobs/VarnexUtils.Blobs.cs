using Varnex.Context;
using BlobCallbacks = Varnex.Callbacks.Native;

namespace Fennick.Backend;

public partial class VarnexUtils
{
    /// <summary>Creating blobs, replacing their content and reading the library's current copy (main thread).</summary>
    public static class Blobs
    {
        /// <summary>The callbacks arrive on the backend worker thread and stay registered.</summary>
        public static Blob CreateBlob(Settings settings, string name, BlobCallbacks.BlobDataUpdate onDataUpdate,
            BlobCallbacks.BlobDataUpdateSuccess onSuccess, BlobCallbacks.BlobDataUpdateFail onFail)
        {
            ArgumentNullException.ThrowIfNull(settings);
            var blob = new Blob(name, compressed: true, cached: false);
            settings.AddBlob(blob);
            blob.GetOnDataUpdateDispatcher().Register(onDataUpdate, false);
            blob.GetOnFailDispatcher().Register(onFail, false);
            blob.GetOnSuccessDispatcher().Register(onSuccess, false);
            return blob;
        }

        public static void SetBlob(Blob blob, int value) => Upload(blob, Bytes.ConvertToBytes(value));

        public static void SetBlob(Blob blob, string? value) => Upload(blob, Bytes.ConvertToBytes(value));

        public static void SetBlob(Blob blob, float value) => Upload(blob, Bytes.ConvertToBytes(value));

        public static void SetBlob(Blob blob, long value) => Upload(blob, Bytes.ConvertToBytes(value));

        /// <exception cref="NotSupportedException">The graph holds a type the object format does not store.</exception>
        public static void SetBlob(Blob blob, object? value) => Upload(blob, ObjectGraph.ToBytes(value));

        /// <summary>No text for an empty blob.</summary>
        public static string? ReadStringBlob(Blob blob)
        {
            var bytes = Current(blob);
            return bytes.Length == 0 ? null : Bytes.ReadStringBytes(bytes);
        }

        public static int ReadIntBlob(Blob blob)
        {
            var bytes = Current(blob);
            return bytes.Length == 0 ? 0 : Bytes.ReadIntBytes(bytes);
        }

        public static float ReadFloatBlob(Blob blob)
        {
            var bytes = Current(blob);
            return bytes.Length == 0 ? 0f : Bytes.ReadFloatBytes(bytes);
        }

        public static long ReadLongBlob(Blob blob)
        {
            var bytes = Current(blob);
            return bytes.Length == 0 ? 0L : Bytes.ReadLongBytes(bytes);
        }

        /// <summary>No object for an empty blob.</summary>
        /// <exception cref="InvalidDataException">The content is not one object graph of this format.</exception>
        public static object? ReadObjectBlob(Blob blob)
        {
            var bytes = Current(blob);
            return bytes.Length == 0 ? null : ObjectGraph.Read(bytes);
        }

        // the library's update result says nothing the owner acts on: success and failure arrive as callbacks
        private static void Upload(Blob blob, byte[] bytes)
        {
            ArgumentNullException.ThrowIfNull(blob);
            blob.Update(bytes);
        }

        private static byte[] Current(Blob blob)
        {
            ArgumentNullException.ThrowIfNull(blob);
            var size = blob.GetDataSize();
            if (size > int.MaxValue) throw new InvalidDataException($"VarnexUtils.Blobs::Read {blob.GetName()} claims {size} bytes");
            return Bytes.ReadIntPtr(blob.GetData(), (int)size);
        }
    }
}
