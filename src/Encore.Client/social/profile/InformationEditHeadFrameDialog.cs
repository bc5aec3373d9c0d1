using System.Drawing;
using System.Globalization;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Encore.SDK;
using Message;
using Request = protocol.ProtoclInformation.ClientRequest.ReceiveRequest;

namespace Encore;

/// <summary>
/// The head-photo dialog: the device picks and crops a picture, the dialog previews it, and confirm asks the game
/// server for an upload grant and stores it with the grant in the photo store under "&lt;own id&gt;_Avater" (a 500 by
/// 500 PNG made from the picked file), then tells the server the
/// new photo name "&lt;MD5&gt;/&lt;own id&gt;_Head" (257) and sets it locally. The upload runs in the background
/// behind the wait overlay, at most <see cref="UploadSeconds"/>; a failed one is told and the dialog stays open.
/// </summary>
public sealed class InformationEditHeadFrameDialog : UIDialog
{
    public const int Side = 500, UploadSeconds = 30;

    /// <summary>The largest picked file read (a cropped photo is far smaller).</summary>
    public const long MaxPickedBytes = 8 * 1024 * 1024;

    private static readonly PerRuntime<InformationEditHeadFrameDialog> s_instance = new();

    public static InformationEditHeadFrameDialog? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    public ButtonPointer? m_Button_Close, m_Button_Confirm, m_Button_Photos;
    public Image? m_Image_Avater;
    public string? originFile;

    /// <summary>The picture made from the picked file, as it is stored.</summary>
    private byte[]? _photo;

    /// <summary>The last confirmation (tests await it).</summary>
    public Task? Confirming { get; private set; }

    public static PlayerData PlayerInfo => Player.Instance.PlayerInfo;

    public static string path => Application.PersistentDataPath;

    /// <summary>The storage key of a player's photo.</summary>
    public static string Key(long playerId) => playerId.ToString(CultureInfo.InvariantCulture) + "_Avater";

    /// <summary>The photo name the server keeps: the picture's MD5, "/", the player id and "_Head".</summary>
    public static string PhotoName(string md5, long playerId) => md5 + "/" + playerId.ToString(CultureInfo.InvariantCulture) + "_Head";

    protected override void InitUIComponent()
    {
        m_Button_Close = Node.Find("bg/_Button_Close")?.GetComponent<ButtonPointer>();
        m_Button_Confirm = Node.Find("bg/_Button_Confirm")?.GetComponent<ButtonPointer>();
        m_Button_Photos = Node.Find("bg/_Button_Photo")?.GetComponent<ButtonPointer>();
        m_Image_Avater = Node.Find("bg/touxiang_bg/Mask/Image_Avater")?.GetComponent<Image>();
    }

    protected override void Start()
    {
        base.Start();
        Instance = this;
    }

    protected override void RegisterUIEvent()
    {
        if (m_Button_Close is { } close) close.OnButtonPointerClick += OnClickBackBtn;
        if (m_Button_Confirm is { } ok) ok.OnButtonPointerClick += OnClickConfirmBtn;
        if (m_Button_Photos is { } photos) photos.OnButtonPointerClick += OnClickPhotosBtn;
        if (U8SDKInit.Instance is { } sdk) sdk.PhotoChosen += Messgae;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_Button_Close is { } close) close.OnButtonPointerClick -= OnClickBackBtn;
        if (m_Button_Confirm is { } ok) ok.OnButtonPointerClick -= OnClickConfirmBtn;
        if (m_Button_Photos is { } photos) photos.OnButtonPointerClick -= OnClickPhotosBtn;
        if (U8SDKInit.Instance is { } sdk) sdk.PhotoChosen -= Messgae;
    }

    public override void Hide()
    {
        UIInformationPanel.m_AllDoll?.Show(true);
        base.Hide();
    }

    public void ShowAvaterInfo(Sprite? shown)
    {
        EnsureCreated();
        Instance = this;
        Show();
        if (m_Image_Avater is { } image && shown is not null) image.Sprite = shown;
    }

    /// <summary>The device's pick request: a square crop of 500 by 500, output 500 by 500, into the data folder.</summary>
    public static U8PhotoData PhotoRequest(long playerId, string folder) => new()
    {
        type = 2, roleId = playerId.ToString(CultureInfo.InvariantCulture), aspetRatioX = 1, aspetRatioY = 1,
        clipheight = Side, clipwidth = Side, bigHeight = Side, bigWidth = Side, savePath = folder,
    };

    private void OnClickPhotosBtn(PointerEventData e)
    {
        Log.Info("InformationEditHeadFrameDialog.OnClickPhotosBtn()");
        U8SDKInterface.Instance.Photo(PhotoRequest(PlayerInfo.PlayerId, path));
    }

    /// <summary>The picked picture's path: a file that exists and reads as a picture becomes the preview and the photo to store.</summary>
    public void Messgae(string picked)
    {
        Log.Info("InformationEditHeadFrameDialog.Messgae()-----" + picked);
        if (!File.Exists(picked))
        {
            Log.Info("文件不存在" + picked);
            return;
        }
        if (Photo(picked) is not { } photo)
        {
            Log.Warning("the picked picture cannot be read: " + picked);
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("图片无法读取"));
            return;
        }
        originFile = picked;
        _photo = photo.EncodeToPng();
        if (m_Image_Avater is { } image) image.Sprite = new Sprite("picked", photo, new RectangleF(0, 0, photo.Width, photo.Height), Vector2.Zero);
    }

    /// <summary>The picked file as a 500 by 500 picture; null when it is too large or does not decode.</summary>
    public static Texture2D? Photo(string file)
    {
        try
        {
            var info = new FileInfo(file);
            if (info.Length == 0 || info.Length > MaxPickedBytes) return null;
            return Texture2D.Decode(File.ReadAllBytes(file)) is { } picture ? Square(picture) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The picture scaled to <see cref="Side"/> by <see cref="Side"/> (nearest sample).</summary>
    public static Texture2D Square(Texture2D picture)
    {
        if (picture.Width == Side && picture.Height == Side) return picture;
        var source = picture.Pixels;
        var rgba = new byte[Side * Side * 4];
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                int sx = x * picture.Width / Side, sy = y * picture.Height / Side;
                source.Slice((sy * picture.Width + sx) * 4, 4).CopyTo(rgba.AsSpan((y * Side + x) * 4, 4));
            }
        return Texture2D.FromPixels("photo", Side, Side, rgba);
    }

    private void OnClickConfirmBtn(PointerEventData e)
    {
        if (Confirming is { IsCompleted: false }) return;
        Confirming = Confirm();
    }

    private async Task Confirm()
    {
        if (_photo is not { } photo)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("请先选择一张照片"));
            return;
        }
        long self = PlayerInfo.PlayerId;
        string answer;
        UIManager.Instance?.ShowNetWait(true, false);
        try
        {
            if (UiLinks.UploadPhoto is not { } upload) answer = "no photo store";
            else
            {
                // The store takes the own photo only with the game server's short-lived grant for it, asked for now.
                var grant = await protocol.ProtoclInformation.ClientCallBack.SendCallback.AskPhotoGrant().WaitAsync(TimeSpan.FromSeconds(UploadSeconds));
                answer = await upload(UiLinks.PhotoBucket(), Key(self), photo, grant.Grant).WaitAsync(TimeSpan.FromSeconds(UploadSeconds));
            }
        }
        catch (Exception ex) when (ex is HttpRequestException or TimeoutException or TaskCanceledException or IOException)
        {
            answer = ex.Message;
        }
        finally
        {
            UIManager.Instance?.ShowNetWait(false, false);
        }
        if (answer != "OK")
        {
            Log.Error("OnClickConfirmBtn()---PutFileCallback---" + answer);
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("上传失败，请稍后再试"));
            return;
        }
        string md5 = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(photo));
        string name = PhotoName(md5, self);
        Request.Send(MessageID.C2SChangePlayerHeadPhoto, new C2SChangePlayerHeadPhoto { HeadPhoto = name });
        // The cache holds what was stored, so the own photo shows at once without a download.
        try
        {
            Directory.CreateDirectory(PublicTools.directoryPath);
            await File.WriteAllBytesAsync(Path.Combine(PublicTools.directoryPath, self.ToString(CultureInfo.InvariantCulture) + ".jpg"), photo);
            PublicTools.HeadPhotosDic.Remove(self);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("the new head photo was not cached: " + ex.Message);
        }
        PlayerInfo.HeadPhoto = name;
        protocol.ProtoclInformation.ClientCallBack.SendCallback.RaiseAlterAvater();
        TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("修改成功"));
        Hide();
    }

    private void OnClickBackBtn(PointerEventData e) => Hide();
}
