/*
 * Binds a reusable row view to one AssetDownloadRowData. SetData moves the listeners from the
 * previous data and handle to the new ones, resets the view, and then applies the completed or
 * running state if the handle is already in it. From there the handle's start and success
 * callbacks switch the visuals, while Update polls the progress as long as m_Downloading is set.
 * StartDownload only asks the handle to start; the visuals follow with its start callback.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Table;
using Fennick.Table.AssetDownload;
using Fennick.UI.Elements;
using Fennick.Utils;
using SOEvents;

namespace Fennick.UI.Downloads;

/// <summary>One row of the download table: name, size, progress, speed, queued marker and download button.</summary>
public class AssetDownloadRow : Row<AssetDownloadRowData>
{
    public PhraseContainerIndexDisplay? m_BundlePhrase;
    public Text? m_DownloadSize;
    public Text? m_Downloaded;
    public Text? m_DownloadSpeed;
    public SceneObject? m_DownloadCompleted;
    public SceneObject? m_DownloadQueued;
    public SceneObject? m_DownloadButtonWrapper;
    public ProgressBar? m_Progress;
    public Color[] m_Colors = System.Array.Empty<Color>();
    public BoolEvent? m_DownloadInProgress;
    public float m_DownloadSpeedInterval = 1f;
    [NonSerialized] private AssetDownloadHandle? m_DownloadHandle;
    [NonSerialized] private AssetReference[] m_AssetReferences = System.Array.Empty<AssetReference>();
    [NonSerialized] private Fennick.Events.LongEvent? m_DLSizeInBytes;
    [NonSerialized] private Utils.Math.FileSizeAndUnit m_DLSize;
    [NonSerialized] private float m_ProgressValue;
    [NonSerialized] private bool m_Downloading;
    [NonSerialized] private float m_DowloadSpeedRefreshTimer;
    /// <summary>
    /// Progress at the last speed refresh, from which the next speed is measured.
    /// </summary>
    [NonSerialized] private float m_PreviousProgress;
    [NonSerialized] private Fennick.Events.BaseEvent<bool>? m_QueuedObservable;
    [NonSerialized] private Fennick.Events.BaseEvent<int>? m_OrderObservable;

    [NonSerialized] private Action? m_Start;
    [NonSerialized] private Action? m_Completed;
    [NonSerialized] private Action<bool>? m_OnQueued;
    [NonSerialized] private Action<int>? m_OnOrder;
    [NonSerialized] private Action<long>? m_OnSize;

    /// <summary>
    /// These callbacks are cached so that unregistering passes the very instance that was
    /// registered. The size lambda would otherwise be a new object on each access and could not be
    /// removed.
    /// </summary>
    private Action StartCallback => m_Start ??= StartDownloadInternal;
    private Action CompletedCallback => m_Completed ??= DownloadCompleted;
    private Action<bool> QueuedCallback => m_OnQueued ??= OnQueued;
    private Action<int> OrderCallback => m_OnOrder ??= OnOrderChanged;
    private Action<long> SizeCallback => m_OnSize ??= _ => UpdateSizeData();

    internal float progressValue => m_ProgressValue;

    public override void SetData(AssetDownloadRowData data)
    {
        base.SetData(data);
        m_BundlePhrase?.SetIndex(data.phrase.value);
        // Each source is unregistered before its field is overwritten; otherwise the previous data
        // would go on changing this row.
        m_DLSizeInBytes?.UnregisterListener(SizeCallback);
        m_DLSizeInBytes = data.sizeBytes;
        m_AssetReferences = data.keys ?? System.Array.Empty<AssetReference>();
        // Has to run while m_DownloadHandle still holds the previous handle, because the
        // assignment below loses the reference to it.
        UnregisterHandle();
        var handle = data.downloadHandle as AssetDownloadHandle;
        // With an unchanged handle the timer and last progress survive, so a table refresh does
        // not restart the speed measurement.
        if (!ReferenceEquals(handle, m_DownloadHandle))
        {
            // a pooled row taken over by another pack must not track it, or measure its speed, against the last one's progress
            m_Downloading = false;
            m_PreviousProgress = 0f;
            m_DowloadSpeedRefreshTimer = 0f;
        }
        m_DownloadHandle = handle;
        m_DownloadHandle?.RegisterStart(StartCallback);
        m_DownloadHandle?.RegisterDownloadSuccess(CompletedCallback);
        m_OrderObservable?.UnregisterListener(OrderCallback);
        m_OrderObservable = data.m_Order;
        m_OrderObservable.RegisterListener(OrderCallback);
        // Colours the row for the order it has now; the listener above serves later changes.
        OnOrderChanged(data.m_Order.value);
        m_Progress?.ChangeProgress(0f);
        m_ProgressValue = 0f;
        m_DownloadSpeed?.sceneObject.SetActive(m_DownloadHandle?.isDownloading ?? false);
        m_DownloadCompleted?.SetActive(false);
        m_DownloadQueued?.SetActive(data.queued.value);
        m_QueuedObservable?.UnregisterListener(QueuedCallback);
        m_QueuedObservable = data.queued;
        m_QueuedObservable.RegisterListener(QueuedCallback);
        m_DLSizeInBytes.RegisterListener(SizeCallback);
        UpdateSizeData();
        m_Downloaded?.sceneObject.SetActive(true);
        m_DownloadButtonWrapper?.SetActive(true);
        // Comes last because both calls override the button, queue and speed visibility set above.
        // A finished handle counts as completed only when the size is 0 as well.
        if (m_DownloadHandle is { downloadDone: true } && m_DLSizeInBytes.value == 0)
            DownloadCompleted();
        else if (m_DownloadHandle is { isDownloading: true })
            StartDownloadInternal();
    }

    /// <summary>Bound to the row's button: starts only when the pack fits on the disk.</summary>
    public void StartDownload()
    {
        // Missing size data counts as 0, and the handle test below makes the button do nothing
        // until SetData has supplied a handle.
        long size = m_DLSizeInBytes?.value ?? 0;
        if (m_DownloadHandle is not null && AddressableUtils.IsEnoughSpaceAvailable(size))
            m_DownloadHandle.StartDownload(m_AssetReferences);
    }

    public void StartDownloadInternal()
    {
        // The shared flag is only raised in this class, and it is not written again when already
        // true.
        if (m_DownloadInProgress is not null && !m_DownloadInProgress.value)
            m_DownloadInProgress.value = true;
        m_DownloadSpeed?.sceneObject.SetActive(true);
        m_DownloadQueued?.SetActive(false);
        m_DownloadButtonWrapper?.SetActive(false);
        // Lets Update begin polling the handle.
        m_Downloading = true;
    }

    public void DownloadCompleted()
    {
        // m_Downloading is not touched here; Update clears it once the handle reports
        // downloadDone.
        m_ProgressValue = 1f;
        m_Progress?.ChangeProgress(1f);
        m_DownloadSpeed?.sceneObject.SetActive(false);
        m_DownloadCompleted?.SetActive(true);
        m_DownloadQueued?.SetActive(false);
        m_DownloadButtonWrapper?.SetActive(false);
        m_Downloaded?.sceneObject.SetActive(false);
    }

    public void OnQueued(bool active) => m_DownloadQueued?.SetActive(active);

    /// <summary>Colours the row by its order; without colours the image keeps its own colour.</summary>
    public void OnOrderChanged(int order)
    {
        // A negative order has to be stopped here, since % keeps the sign and would give a
        // negative index; an empty colour array would mean a division by zero.
        if (order < 0 || m_Colors.Length == 0)
            return;
        if (GetComponent<Image>() is { } background)
            background.color = m_Colors[order % m_Colors.Length];
    }

    public void UpdateSizeData()
    {
        long size = m_DLSizeInBytes?.value ?? 0;
        m_DLSize = Utils.Math.ConvertBytesToSizeAndUnit(size);
        if (m_Downloaded is not null)
        {
            m_Downloaded.sceneObject.SetActive(true);
            // UnitOnly leaves the number out, so the text is a plain 0 followed by the unit chosen
            // for the full size, until TrackProgress replaces it.
            m_Downloaded.text = "0 " + m_DLSize.ToString(DownloadSizes.UnitOnly, "0.00");
        }
        if (m_DownloadSize is not null)
            m_DownloadSize.text = m_DLSize.ToString(DownloadSizes.SizeInParentheses, "0.00");
    }

    protected override void Update()
    {
        if (!m_Downloading)
            return;
        TrackProgress();
        if (m_DownloadHandle is { downloadDone: true })
            m_Downloading = false;
    }

    public void TrackProgress()
    {
        // A finished handle is left alone, so the values set by DownloadCompleted are not
        // overwritten by a later poll.
        if (m_DownloadHandle is null || m_DownloadHandle.downloadDone)
            return;
        float progress = m_DownloadHandle.progress;
        long size = m_DLSizeInBytes?.value ?? 0;
        m_DowloadSpeedRefreshTimer += Engine.Time.deltaTime;
        if (m_DowloadSpeedRefreshTimer >= m_DownloadSpeedInterval)
        {
            // Progress is a share of the whole, so its gain times the size gives bytes: going from
            // 0.20 to 0.25 of 100,000,000 bytes with an interval of 1 is about 5,000,000 bytes per
            // second.
            long speed = (long)((progress - m_PreviousProgress) / m_DownloadSpeedInterval * size);
            if (m_DownloadSpeed is not null)
                m_DownloadSpeed.text = DownloadSizes.Write(speed, DownloadSizes.Speed);
            m_DowloadSpeedRefreshTimer = 0f;
            // Moves the base only when a speed was written, so the next gain covers the whole
            // interval and not a single frame.
            m_PreviousProgress = progress;
        }
        m_ProgressValue = progress;
        m_Progress?.ChangeProgress(progress);
        // Turns the share into bytes: 0.5 of 2,000,000 is written as the size text for 1,000,000.
        if (m_Downloaded is not null)
            m_Downloaded.text = DownloadSizes.Write((long)(progress * size), DownloadSizes.Size);
    }

    /// <summary>
    /// Removes the callbacks but leaves m_DownloadHandle set, because SetData still compares the
    /// old handle with the new one afterwards.
    /// </summary>
    public void UnregisterHandle()
    {
        m_DownloadHandle?.UnregisterStart(StartCallback);
        m_DownloadHandle?.UnregisterDownloadSuccess(CompletedCallback);
    }

    protected override void OnDestroy()
    {
        // The handle and the observed values belong to the row data, not to this row, so the
        // listeners added in SetData have to be taken off.
        UnregisterHandle();
        m_QueuedObservable?.UnregisterListener(QueuedCallback);
        m_OrderObservable?.UnregisterListener(OrderCallback);
        m_DLSizeInBytes?.UnregisterListener(SizeCallback);
    }
}
