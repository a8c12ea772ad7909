using System.Globalization;
using Core;
using Core.Config;
using Map.Ombrelix;
using Interface.RetryConnection;
using Net;

namespace Menu.RadarSetting.Request;

/// <summary>A request of the settings list that the API catalogue's Retry can build again and resend.</summary>
public abstract class RadarSettingRequest : IRetryConnection
{
    private OmbrelixRequest? ombrelixRequest;

    /// <summary>Sends the prepared request (prepared on first use).</summary>
    public void Send() => (ombrelixRequest ??= Prepare()).Send();

    public void Retry()
    {
        ombrelixRequest = Prepare();
        Send();
    }

    /// <summary>Shows the loading display, marks the call pending and builds the request.</summary>
    protected abstract OmbrelixRequest Prepare();

    protected void PrepareNow() => ombrelixRequest = Prepare();
}

/// <summary>Fetches the user's radars for the settings list.</summary>
public sealed class RadarSettingGetListRequest : RadarSettingRequest
{
    private readonly Action<string> _onResultCallBack;
    private readonly string _url = ConstantConfig.MyRadarsAPI;

    /// <summary>Prepares the request (loading shown, the list pending); <see cref="RadarSettingRequest.Send"/> sends it.</summary>
    public RadarSettingGetListRequest(Action<string> resultCallBack)
    {
        _onResultCallBack = resultCallBack;
        PrepareNow();
    }

    protected override OmbrelixRequest Prepare()
    {
        LoadingBehaviour.Instance?.ShowLoading();
        ApiManager.Begin(ApiManager.API_TYPE.RADARS_FOR_RAINAPI);
        var request = new OmbrelixRequest(_url, "GET", CurrentUserData.token, reply =>
        {
            if (!string.IsNullOrEmpty(reply.ResponseData)) _onResultCallBack(reply.ResponseData);
            LoadingBehaviour.Instance?.HideLoading(false);
            ApiManager.Done(ApiManager.API_TYPE.RADARS_FOR_RAINAPI);
        });
        // The server names the sites' municipalities in the user's language.
        request.Request.SetHeader("Accept-Language", CurrentUserData.language == Const.JAPANESE ? "ja" : "en");
        return request;
    }
}

/// <summary>The body of a rename.</summary>
public sealed class RequestMyRadarName
{
    public string radarId { get; set; } = "";
    public string radarName { get; set; } = "";
}

/// <summary>Renames one of the user's radars; Retry resends the same body.</summary>
public sealed class RadarSettingRenameRequest : RadarSettingRequest
{
    /// <summary>The longest radar name the server takes, in text elements (what a reader counts as characters).</summary>
    public const int MaxNameLength = 50;

    public Action<ResponseMessage>? OnResultCallBack;
    private readonly string _radarId;
    private readonly string _newName;
    private readonly string _url = ConstantConfig.MyRadarsNameAPI;

    public RadarSettingRenameRequest(string radarId, string newName, Action<ResponseMessage> resultCallBack)
    {
        _radarId = radarId;
        _newName = newName;
        OnResultCallBack = resultCallBack;
        PrepareNow();
    }

    /// <summary>
    /// Why a name cannot be sent, as a localization key, or null when it can: the server takes 1 to 50 characters
    /// after trimming, without control characters.
    /// </summary>
    public static string? Problem(string? name)
    {
        var trimmed = (name ?? "").Trim();
        if (trimmed.Length == 0) return "RadarSettingNameEmpty";
        if (new StringInfo(trimmed).LengthInTextElements > MaxNameLength) return "RadarSettingNameTooLong";
        if (trimmed.Any(char.IsControl)) return "RadarSettingNameInvalid";
        return null;
    }

    protected override OmbrelixRequest Prepare()
    {
        LoadingBehaviour.Instance?.ShowLoading();
        ApiManager.Begin(ApiManager.API_TYPE.RENAME_RADARS);
        var body = JsonHelper.ToJson(new RequestMyRadarName { radarId = _radarId, radarName = _newName });
        return new OmbrelixRequest(_url, "POST", CurrentUserData.token, body, reply =>
        {
            if (!string.IsNullOrEmpty(reply.ResponseData))
            {
                ResponseMessage.TryParse(reply.ResponseData, out var message);
                OnResultCallBack?.Invoke(message);
                ApiManager.Done(ApiManager.API_TYPE.RENAME_RADARS);
            }
            LoadingBehaviour.Instance?.HideLoading(false);
        });
    }
}
