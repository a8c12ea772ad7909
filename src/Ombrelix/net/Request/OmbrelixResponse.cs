namespace Map.Ombrelix;

public sealed class OmbrelixResponse<T>
{
    public OmbrelixResponse(string url, long code, string error, T data)
    {
        RequestURL = url;
        ResponseCode = code;
        ErrorMsg = error;
        ResponseData = data;
    }

    public T ResponseData { get; }

    /// <summary>The request's final address.</summary>
    public string RequestURL { get; }

    public long ResponseCode { get; }

    /// <summary>The platform's error text; empty on success.</summary>
    public string ErrorMsg { get; }

    public bool IsError => !string.IsNullOrEmpty(ErrorMsg);
}
