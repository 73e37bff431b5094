using System.Numerics;
using Duskblade.Engine.Animation;
using Duskblade.Engine.Events;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Rendering;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Levels;

/// <summary>
/// A character who talks to the heroine, on an object placed on or under the character with a
/// trigger volume around it. The object's own placement is the camera's viewpoint during the
/// talk. An automatic talker starts its talk once, by itself, as soon as the heroine is inside
/// the volume and the character is on screen; an ordinary talker offers the HUD's talk button
/// while she is near, but only after the level is complete (<see cref="OnLevelComplited"/>).
/// The character raises <see cref="OnTalkCompleted"/> when a talk with it has ended; a dialogue
/// step of the level waits for that.
/// </summary>
public sealed class NPCController : BaseLevelScript
{
    public const string QuestionMarkTemplate = "VerticalIconQuestionMark3D";

    /// <summary>Radius the automatic talker's sphere trigger takes once its talk has begun.</summary>
    public const float TalkedRadius = 2f;

    public bool isAutoTalk;
    /// <summary>The speaker's name, shown exactly as written.</summary>
    public string? npcName;
    /// <summary>The speaker's portrait (a texture name).</summary>
    public string? npcIcon;
    /// <summary>The phrases in order: keys of the localisation table (a phrase the table lacks is shown as written).</summary>
    public List<string> phrases = new();
    public SceneEvent OnTalkCompleted = new();

    public bool _isDialogCompleted;
    public bool _isLevelCompleted;
    private SceneObject? _player;
    private DialogWindowController? _dialogWindowController;
    /// <summary>The camera's viewpoint for this character; its own object unless set.</summary>
    public SceneObject? _camPos;
    private Collider? _collider;
    public SceneObject? questionSymbol;
    private SceneObject? _talkButton;
    public bool needStopTime = true;
    private AnimationController? _animator;

    /// <summary>False once an automatic talk has begun: the character no longer reacts to the heroine.</summary>
    public bool HandlesContacts { get; private set; } = true;

    /// <summary>How often a talk with this character has ended.</summary>
    public int TalksCompleted { get; private set; }

    protected override void Start() => FindParts();

    private void FindParts()
    {
        _collider ??= GetComponent<Collider>();
        _player ??= World.FindWithTag(LevelController.PlayerTag);
        _camPos ??= Owner;
        _talkButton ??= HUD.Instance()?.talkButton;
        _animator ??= GetComponentInParent<AnimationController>(includeInactive: true);
        _dialogWindowController ??= World.FindWithTag(DialogWindowController.ControllerTag)?.GetComponent<DialogWindowController>();
    }

    /// <summary>The level is complete: ordinary talk is allowed and the question mark shows.</summary>
    public void OnLevelComplited()
    {
        _isLevelCompleted = true;
        if (Owner.ChildCount > 0)
        {
            questionSymbol = Owner.GetChild(0);
            questionSymbol.SetActive(true);
        }
        else questionSymbol = World.Spawn(QuestionMarkTemplate, parent: Owner);
    }

    private bool IsHeroine(Collider other)
    {
        FindParts();
        return _player != null && other.Owner == _player;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!HandlesContacts || !IsHeroine(other)) return;
        if (isAutoTalk) TryAutoTalk();
        else TryUsualTalk();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!HandlesContacts || !IsHeroine(other)) return;
        if (isAutoTalk)
        {
            if (!_isDialogCompleted) TryAutoTalk();
        }
        else if (_isLevelCompleted && (_talkButton == null || !_talkButton.ActiveSelf))
            TryUsualTalk();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!HandlesContacts || !IsHeroine(other)) return;
        _talkButton?.SetActive(false);
    }

    /// <summary>After the level: offer the talk button for this character.</summary>
    public void TryUsualTalk()
    {
        if (!_isLevelCompleted) return;
        if (!InitWindow()) return;
        _talkButton?.SetActive(true);
    }

    /// <summary>Once, while on screen: the talk starts at once.</summary>
    public void TryAutoTalk()
    {
        if (_isDialogCompleted || !IsNpcVisible()) return;
        if (!InitWindow()) return;
        if (_dialogWindowController!.IsTalking) return;
        _dialogWindowController.OnClickLetter();
        _isDialogCompleted = true;
        if (_collider is SphereCollider sphere) sphere.Radius = TalkedRadius;
        // The character stays to hear the end of its talk, but meets the heroine no more.
        HandlesContacts = false;
    }

    private bool InitWindow()
    {
        FindParts();
        if (_dialogWindowController == null)
        {
            Log.Warning($"'{Owner.Name}' can't talk: no object tagged \"{DialogWindowController.ControllerTag}\"");
            return false;
        }
        var view = _camPos ?? Owner;
        _dialogWindowController.InitNPC(npcName, npcIcon, phrases, view.Position, view.Rotation,
            questionSymbol, needStopTime, _animator, this);
        return true;
    }

    /// <summary>True when the bounding box of the character's volume is at least partly inside the main camera's view (always, without a camera).</summary>
    public bool IsNpcVisible()
    {
        var camera = Camera.Main(World) ?? World.FindWithTag("MainCamera")?.GetComponent<Camera>();
        if (camera == null) return true;
        FindParts();
        var bounds = _collider?.Bounds ?? new Bounds(Owner.Position, Vector3.Zero);
        return BoxInView(camera, bounds);
    }

    /// <summary>
    /// The box against the camera's view volume: outside when all eight corners lie beyond one
    /// of its planes (near, far and the four sides), else at least partly inside.
    /// </summary>
    public static bool BoxInView(Camera camera, Bounds box)
    {
        float tanY = MathF.Tan(camera.FieldOfView * 0.5f * Engine.Math.MathUtil.Deg2Rad);
        float tanX = tanY * camera.Aspect(camera.ScreenSize);
        Span<Vector3> corners = stackalloc Vector3[8];
        var min = box.Min;
        var max = box.Max;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            corners[i] = camera.WorldToCameraSpace(corner);
        }
        for (int plane = 0; plane < 6; plane++)
        {
            bool allOutside = true;
            foreach (var c in corners)
            {
                bool outside = plane switch
                {
                    0 => c.Z < camera.Near,
                    1 => c.Z > camera.Far,
                    2 => c.X < -c.Z * tanX,
                    3 => c.X > c.Z * tanX,
                    4 => c.Y < -c.Z * tanY,
                    _ => c.Y > c.Z * tanY,
                };
                if (!outside) { allOutside = false; break; }
            }
            if (allOutside) return false;
        }
        return true;
    }

    /// <summary>The window's word that the talk has ended.</summary>
    public void DialogCopleted()
    {
        TalksCompleted++;
        OnTalkCompleted.Invoke();
    }

    protected override void OnDestroy()
    {
        OnTalkCompleted.RemoveAllListeners();
        base.OnDestroy();
    }
}
