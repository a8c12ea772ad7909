using System.Collections;
using System.Numerics;
using Ombrelix.Engine;
using PopupController.Model;
using PopupController.View;

namespace Net;

/// <summary>
/// Watches the failure flag while a loading display is up and then offers the retry popup, once: while it is
/// shown, further failures are not offered again. A call that failed in the background (an update with only the
/// slider's own indicator, or none) is offered too, as soon as it is reported; when the next automatic update
/// succeeds the popup shown for it closes by itself.
/// </summary>
public sealed class LoadingBehaviour : Component
{
    private const float RotationStepSeconds = 0.06f;
    private const float RotationStepDegrees = 30f;

    public static LoadingBehaviour? Instance { get => global::Core.ClientSession.Current.Instances.Get<LoadingBehaviour>(); private set => global::Core.ClientSession.Current.Instances.Set(value); }

    /// <summary>The loading screen; carries the <see cref="LoadingCanvas"/>.</summary>
    public GameObject? LoadingObj;

    /// <summary>The small indicator of background updates.</summary>
    public GameObject? SmallLoadingObj;

    public Transform? LoadingCircle;
    public ApiManager? ApiManager;
    public GameObject? LoadingCancelBtn;

    /// <summary>Seconds since start when a display was first seen up; 0 = none seen yet.</summary>
    public float LoadingDisplayTime;

    public bool AnimationFlag;
    public bool AnimatingFlag;

    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private LoadingCanvas? Canvas => LoadingObj?.GetComponent<LoadingCanvas>();

    public bool IsLoadingShown => LoadingObj is { activeInHierarchy: true };

    public void ShowLoading()
    {
        LoadingObj?.SetActive(true);
        AnimationFlag = true;
        if (AnimatingFlag || !gameObject.activeInHierarchy) return;
        AnimatingFlag = true;
        StartCoroutine(Rotate());
    }

    public void HideLoading(bool isMainCheck)
    {
        PAWRConnector.HttpOK = true;
        if (isMainCheck && !ApiManager.CheckMainAPI()) return;
        LoadingObj?.SetActive(false);
        AnimationFlag = false;
        AnimatingFlag = false;
        // A routine still waiting would otherwise run on beside the next one.
        StopAllCoroutines();
    }

    // Only the button changes: the indicator keeps turning, or a wait would look like a hang.
    public void ShowCancel() => LoadingCancelBtn?.SetActive(true);

    public void HideCancel() => LoadingCancelBtn?.SetActive(false);

    public void ResetLoadingDisplayTime() => LoadingDisplayTime = 0;

    /// <summary>Whether the retry popup now shown was opened for calls that failed in the background.</summary>
    public bool ShownForBackgroundFailure { get; private set; }

    protected override void Update()
    {
        if (PopupManager.Instance?.CurrentPopup == PopupEnumStatus.PopupType.RetryConnection) return;
        ShownForBackgroundFailure = false;
        if (ApiManager?.FailedCalls.Count > 0)
        {
            ShowNetWorkErrorPU();
            ShownForBackgroundFailure = true;
            return;
        }
        var shown = IsLoadingShown || SmallLoadingObj is { activeInHierarchy: true };
        if (!shown) return;
        if (LoadingDisplayTime == 0) LoadingDisplayTime = Time.time;
        if (Time.time >= LoadingDisplayTime && !PAWRConnector.HttpOK) ShowNetWorkErrorPU();
    }

    /// <summary>Every call that failed in the background has since succeeded: a retry popup shown only for them closes.</summary>
    public void BackgroundFailuresResolved()
    {
        if (!ShownForBackgroundFailure || PopupManager.Instance is not { CurrentPopup: PopupEnumStatus.PopupType.RetryConnection } popups) return;
        if (!PAWRConnector.HttpOK) return;
        popups.Close();
        ShownForBackgroundFailure = false;
    }

    /// <summary>The retry popup, saying what failed: <paramref name="failure"/>, else the connector's last failure.</summary>
    public void ShowNetWorkErrorPU(ConnectionFailure? failure = null)
    {
        if (PopupManager.Instance is not { } popups) return;
        popups.Show(PopupEnumStatus.PopupType.RetryConnection, HandleRetryBtn, HandleCanelBtn, true);
        popups.GetCurrent()?.GetComponent<PopupRetryConnection>()?.ShowFailure(failure ?? PAWRConnector.LastFailure);
    }

    public void HandleRetryBtn()
    {
        LoadingObj?.SetActive(true);
        Canvas?.Reload();
        PopupManager.Instance?.Close();
    }

    public void HandleCanelBtn()
    {
        PopupManager.Instance?.Close();
        Canvas?.ForceCloseConnection();
        LoadingObj?.SetActive(false);
        LoadingDisplayTime = 0;
    }

    private IEnumerator Rotate()
    {
        while (true)
        {
            yield return new WaitForSeconds(RotationStepSeconds);
            if (!AnimationFlag) break;
            if (LoadingCircle is not null)
                LoadingCircle.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -RotationStepDegrees * MathF.PI / 180f);
        }
        AnimatingFlag = false;
    }
}
