using System.Buffers;
using Newtonsoft.Json;

namespace Fennick.Backend;

/// <summary>The JSON reader's and writer's character buffers come from the shared pool, not a new array per text.</summary>
internal sealed class JsonCharPool : IArrayPool<char>
{
    public static readonly JsonCharPool Instance = new();

    public char[] Rent(int minimumLength) => ArrayPool<char>.Shared.Rent(minimumLength);

    public void Return(char[]? array)
    {
        if (array != null)
        {
            ArrayPool<char>.Shared.Return(array);
        }
    }
}
