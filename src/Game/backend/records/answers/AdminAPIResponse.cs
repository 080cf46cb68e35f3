namespace Fennick.VarnexData;

/// <summary>The wrapper of administrative answers: a status and the answer records.</summary>
public class AdminAPIResponse<T>
{
    public string? status;
    public ResponseData? data;

    public class ResponseData
    {
        public T[]? ccrd;
    }
}
