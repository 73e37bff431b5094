using System.Collections;
using System.Numerics;
using Duskblade.Engine.Animation;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Math;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Sequences;
using Duskblade.Engine.Ui;
using Duskblade.Game.Player;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Levels;

/// <summary>
/// The scene's dialogue window, on the object tagged "DialogWindowController". A talk begins with
/// <see cref="OnClickLetter"/>: the HUD's freeze cover comes up, game time stops (when the speaker
/// asks for it), and the camera leaves the heroine and glides to the speaker's viewpoint on its
/// position and rotation tweens, which run on real time so they move while the game is frozen.
/// At the viewpoint the window opens with the speaker's name and portrait and types out the first
/// phrase; each press on the window first completes the typing, then pages on. After the last
/// phrase the window closes, the camera glides back, and once the glide has had its time the
/// camera follows the heroine again, the cover goes, game time runs, and the speaker announces
/// the end of the talk.
/// </summary>
public sealed class DialogWindowController : Component
{
    public const string ControllerTag = "DialogWindowController";
    public const string TalkParameter = "IsTalk";

    /// <summary>Seconds of the camera glide when the camera carries no tweens of its own yet.</summary>
    public const float DefaultGlideSeconds = 1f;

    public string? _npcName;
    public string? _npcIcon;
    public List<string> _phrases = new();

    /// <summary>The window itself: the controller's first child, hidden at start.</summary>
    public SceneObject? _dialogWindow;
    /// <summary>The phrase label: the first label among the controller's children.</summary>
    public UILabel? _label;
    public TypewriterEffect? _typewriterEffect;
    /// <summary>Holds the speaker's name label and portrait.</summary>
    public SceneObject? authorData;
    public UILabel? _authorLabel;
    public UIPicture? _authorTexture;

    /// <summary>The running phrase sequence: advanced once when the window opens and once per accepted press.</summary>
    public IEnumerator? dialogsEnumerator;

    public Vector3 _playerCamPos, _npcCamPos;
    public Quaternion _playerCamRot, _npcCamRot;
    public SceneObject? _question;
    public SceneObject? _mainCamera;
    public TweenPosition? _tweenPos;
    public TweenRotation? _tweenRot;
    public CameraNew? _camNew;
    public bool _needStopTime;
    private AnimationController? _npcAnimator;
    public NPCController? _npcController;
    public float value_from, value_to;
    public bool _isForward;

    /// <summary>Glide length given to tweens the controller adds to a camera that has none.</summary>
    public float glideSeconds = DefaultGlideSeconds;

    private bool _ready;
    private bool _talkButtonBound;
    private TimedSequence? _gliding;

    /// <summary>True from <see cref="OnClickLetter"/> until the talk has ended.</summary>
    public bool IsTalking { get; private set; }

    /// <summary>True while the window shows phrases (between the two glides).</summary>
    public bool IsOpen => dialogsEnumerator != null;

    /// <summary>The index of the phrase on show, -1 when none.</summary>
    public int PhraseIndex { get; private set; } = -1;

    protected override void Start()
    {
        EnsureReady();
        BindTalkButton();
    }

    private void EnsureReady()
    {
        if (_ready) return;
        _ready = true;
        if (Owner.ChildCount > 0) _dialogWindow ??= Owner.GetChild(0);
        _label ??= GetComponentInChildren<UILabel>(includeInactive: true);
        if (_label != null)
            _typewriterEffect ??= _label.Owner.GetComponent<TypewriterEffect>() ?? _label.Owner.AddComponent<TypewriterEffect>();
        if (authorData != null)
        {
            _authorLabel ??= authorData.GetComponentInChildren<UILabel>(includeInactive: true);
            _authorTexture ??= authorData.GetComponentInChildren<UIPicture>(includeInactive: true);
        }
        if (_dialogWindow == null) Log.Error($"Dialogue window '{Owner.Name}' has no window (its first child)");
        if (_label == null) Log.Error($"Dialogue window '{Owner.Name}' has no phrase label");
        _dialogWindow?.SetActive(false);
        FindCamera();
    }

    /// <summary>The HUD's talk button starts the talk on offer.</summary>
    private void BindTalkButton()
    {
        if (_talkButtonBound) return;
        var button = HUD.Instance()?.talkButton?.GetComponent<UIButton>();
        if (button == null) return;
        button.OnClick.AddSceneListener(OnClickLetter);
        _talkButtonBound = true;
    }

    private void FindCamera()
    {
        if (_mainCamera != null && !_mainCamera.IsDestroyed && _tweenPos != null && _tweenRot != null) return;
        _mainCamera = World.FindWithTag("MainCamera") ?? Engine.Rendering.Camera.Main(World)?.Owner;
        if (_mainCamera == null) return;
        _camNew = _mainCamera.GetComponent<CameraNew>();
        _tweenPos = _mainCamera.GetComponent<TweenPosition>();
        if (_tweenPos == null)
            _tweenPos = _mainCamera.AddComponent<TweenPosition>(t => { t.Duration = glideSeconds; t.Enabled = false; });
        _tweenRot = _mainCamera.GetComponent<TweenRotation>();
        if (_tweenRot == null)
            _tweenRot = _mainCamera.AddComponent<TweenRotation>(t => { t.Duration = _tweenPos.Duration; t.Enabled = false; });
        // Dialogues freeze the game; a glide on game time would never end.
        _tweenPos.IgnoreTimeScale = true;
        _tweenRot.IgnoreTimeScale = true;
        _tweenPos.OnFinished.AddSceneListener(OnCameraNearNpc);
    }

    /// <summary>Stores the speaker for the next talk; nothing visible changes.</summary>
    public void InitNPC(string? npcName, string? npcIcon, IReadOnlyList<string>? phrases, Vector3 camPos, Quaternion camRot,
        SceneObject? question, bool needStopTime, AnimationController? animator, NPCController? npc)
    {
        // The talk under way keeps its speaker; a character met on the way waits for the next one.
        if (IsTalking) return;
        _npcName = npcName;
        _npcIcon = npcIcon;
        _phrases = phrases == null ? new List<string>() : new List<string>(phrases);
        _npcCamPos = camPos;
        _npcCamRot = camRot;
        _question = question;
        _needStopTime = needStopTime;
        _npcAnimator = animator;
        _npcController = npc;
    }

    /// <summary>Starts the talk with the stored speaker (the HUD's talk button, or an automatic talker).</summary>
    public void OnClickLetter()
    {
        EnsureReady();
        if (IsTalking) return;
        if (_npcController == null)
        {
            Log.Warning("Dialogue window: a talk was asked for with no speaker");
            return;
        }
        FindCamera();
        IsTalking = true;
        _isForward = false;
        HUD.Instance()?.SetFreezeWidget(true);
        if (_needStopTime) World.Time.TimeScale = 0f;
        _question?.SetActive(false);
        _gliding = StartSequence(GlideToSpeaker());
    }

    private IEnumerator GlideToSpeaker()
    {
        yield return WaitEndOfFrame.Instance;
        HUD.Instance()?.joystick?.Reset();
        if (_camNew != null) _camNew.Enabled = false;
        if (_mainCamera == null || _tweenPos == null || _tweenRot == null)
        {
            // Without a camera there is nothing to glide: the window opens at once.
            Log.Warning("Dialogue window: no main camera; the talk opens without the camera glide");
            OnCameraNearNpc();
            yield break;
        }
        var cam = _mainCamera;
        FrameBoth(cam);
        _playerCamPos = cam.LocalPosition;
        _tweenPos.From = _playerCamPos;
        _tweenPos.To = _npcCamPos - cam.Position + cam.LocalPosition;

        _playerCamRot = cam.LocalRotation;
        var npcLocal = cam.Parent == null ? _npcCamRot : Quaternion.Inverse(cam.Parent.Rotation) * _npcCamRot;
        GetRotationTo(MathUtil.ToEuler(_playerCamRot), MathUtil.ToEuler(npcLocal));

        _tweenPos.PlayForward();
        _tweenPos.ResetToBeginning();
        _tweenRot.PlayForward();
        _tweenRot.ResetToBeginning();
        _gliding = null;
    }

    /// <summary>
    /// The speaker's viewpoint is where the camera looks back at the speaker's face; wherever the
    /// heroine stands it must show her too, so it is moved when it does not (<see cref="TalkFraming"/>).
    /// A speaker with no figure of its own (nothing above its talk object) keeps its viewpoint.
    /// </summary>
    private void FrameBoth(SceneObject cam)
    {
        var figure = _npcAnimator is { IsDestroyed: false } a ? a.Owner : _npcController?.Owner.Parent;
        var heroine = World.FindWithTag(LevelController.PlayerTag);
        if (figure == null || figure.IsDestroyed || heroine == null) return;
        var camera = cam.GetComponent<Engine.Rendering.Camera>();
        float fov = camera?.FieldOfView ?? 60f;
        float aspect = camera != null ? camera.Aspect(camera.ScreenSize) : 16f / 9f;
        (_npcCamPos, _npcCamRot) = TalkFraming.Frame(Figure(heroine), Figure(figure), (_npcCamPos, _npcCamRot), fov, aspect,
            World.GetSystem<Engine.Physics.PhysicsSystem>(), _camNew?.RayTrace.CollisionMask ?? default);
    }

    private static TalkFigure Figure(SceneObject o) => new(o.Position, o.GetComponent<Engine.Rendering.FigureRenderer>()?.Height ?? 1.7f);

    /// <summary>Sets the rotation tween to turn from one set of Euler angles to another the short way round, axis by axis.</summary>
    public void GetRotationTo(Vector3 from, Vector3 to)
    {
        GetAngle(from.X, to.X);
        float fx = value_from, tx = value_to;
        GetAngle(from.Y, to.Y);
        float fy = value_from, ty = value_to;
        GetAngle(from.Z, to.Z);
        float fz = value_from, tz = value_to;
        if (_tweenRot == null) return;
        _tweenRot.From = new Vector3(fx, fy, fz);
        _tweenRot.To = new Vector3(tx, ty, tz);
    }

    /// <summary>
    /// The working angles of one axis (degrees in 0..360) for the short way: a start more than
    /// 180 above the end comes down by 360, an end more than 180 above the start comes down by 360.
    /// </summary>
    public void GetAngle(float from, float to)
    {
        value_from = from;
        value_to = to;
        if (from - to > 180f) value_from = from - 360f;
        else if (to - from > 180f) value_to = to - 360f;
    }

    /// <summary>The end of a camera glide, both ways; the glide to the speaker opens the window.</summary>
    public void OnCameraNearNpc()
    {
        bool wasForward = _isForward;
        _isForward = !_isForward;
        if (wasForward) return;
        if (_typewriterEffect != null)
        {
            _typewriterEffect.OnFinished.RemoveListener(StopTalkEmotion);
            _typewriterEffect.OnFinished.AddListener(StopTalkEmotion);
        }
        dialogsEnumerator = Dialogs();
        if (_authorLabel != null) _authorLabel.Text = _npcName ?? "";
        if (_authorTexture != null) _authorTexture.Texture = _npcIcon;
        _dialogWindow?.SetActive(true);
        Advance();
    }

    private void Advance()
    {
        if (dialogsEnumerator == null) return;
        var running = dialogsEnumerator;
        if (!running.MoveNext() && dialogsEnumerator == running) dialogsEnumerator = null;
    }

    private IEnumerator Dialogs()
    {
        for (int i = 0; i < _phrases.Count; i++)
        {
            PhraseIndex = i;
            if (_label != null) _label.Text = Localize(_phrases[i]);
            // Talking first: an empty phrase finishes at once and stops the talking again.
            SetTalk(true);
            _typewriterEffect?.ResetToBeginning();
            yield return null;
        }
        PhraseIndex = -1;
        dialogsEnumerator = null;
        SetTalk(false);
        _dialogWindow?.SetActive(false);
        _tweenPos?.PlayReverse();
        _tweenRot?.PlayReverse();
        StartSequence(EndTalk());
    }

    /// <summary>A phrase is a key of the localisation table, or, when the table has no such key, the text itself.</summary>
    private string Localize(string phrase)
    {
        var table = UiSystem.For(World).Localization;
        return table.Has(phrase) ? table.Get(phrase) : phrase;
    }

    private IEnumerator EndTalk()
    {
        // Real time: the game may be frozen, and the glide back runs on real time too.
        yield return new WaitRealSeconds(_tweenPos?.Duration ?? 0f);
        if (_camNew != null) _camNew.Enabled = true;
        HUD.Instance()?.SetFreezeWidget(false);
        World.Time.TimeScale = 1f;
        IsTalking = false;
        var speaker = _npcController;
        // The speaker speaks last, so a step it lets begin finds the game running again.
        if (speaker != null && !speaker.IsDestroyed) speaker.DialogCopleted();
    }

    /// <summary>A press on the window: completes the typing, or, when the phrase is whole, pages on.</summary>
    public void OnDialogWindowPressed()
    {
        if (dialogsEnumerator == null) return;
        bool typing = _typewriterEffect?.IsActive ?? false;
        _typewriterEffect?.Finish();
        if (!typing) Advance();
    }

    // The confirm key of a keyboard or gamepad pages on like a press on the window.
    protected override void Update()
    {
        if (IsOpen && World.Input.SubmitPressed) OnDialogWindowPressed();
    }

    /// <summary>The skip button does what a press on the window does.</summary>
    public void Skip() => OnDialogWindowPressed();

    public void StopTalkEmotion() => SetTalk(false);

    private void SetTalk(bool talking)
    {
        if (_npcAnimator != null && !_npcAnimator.IsDestroyed) _npcAnimator.SetBool(TalkParameter, talking);
    }

    protected override void OnDestroy()
    {
        _typewriterEffect?.OnFinished.RemoveListener(StopTalkEmotion);
        StopSequence(_gliding);
        // A window removed in the middle of a talk must not leave the game frozen.
        if (IsTalking && _needStopTime) World.Time.TimeScale = 1f;
    }
}
