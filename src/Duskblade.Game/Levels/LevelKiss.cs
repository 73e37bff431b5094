using System.Collections;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Engine.Sequences;
using Duskblade.Game.Enemies;
using Duskblade.Game.Player;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Levels;

/// <summary>
/// The kiss scene between the heroine and the senpai. The step's object (stored inactive) is a
/// trigger volume marking the spot; when the heroine herself steps in, the pink overlay fades
/// in over the frozen controls, the senpai and she kiss (she stands on <see cref="point"/>), and
/// a second later the camera leaves her to frame the two from <see cref="camPos"/>, hearts rising
/// a second after that. When her kiss animation has ended the camera follows her again and the
/// step is done.
/// </summary>
public sealed class LevelKiss : BaseLevelScript
{
    public const string KissTrigger = "Kiss";

    public AllyController? senpai;
    /// <summary>Where the heroine stands for the kiss, turned as she should face.</summary>
    public SceneObject? point;
    /// <summary>Where the camera frames the kiss, turned as it should look.</summary>
    public SceneObject? camPos;
    public ParticleLoop? heartParticle;

    private PlayerController? _playerController;
    private CameraNew? _cameraNew;
    private bool _kissing;
    private TimedSequence? _scene;

    public bool IsKissing => _kissing;

    protected override void Start() => FindParts();

    private void FindParts()
    {
        _playerController ??= World.FindWithTag(LevelController.PlayerTag)?.GetComponent<PlayerController>();
        _cameraNew ??= World.FindWithTag("MainCamera")?.GetComponent<CameraNew>();
    }

    public override void Init() => Owner.SetActive(true);

    protected override void OnTriggerEnter(Collider other)
    {
        FindParts();
        if (_kissing || _playerController == null || other.Owner != _playerController.Owner) return;
        OnTakeButtonPress();
    }

    public void OnTakeButtonPress()
    {
        FindParts();
        if (_kissing || _playerController == null) return;
        if (point == null || point.IsDestroyed)
        {
            Log.Error($"Kiss step '{Owner.Name}' has no spot for the heroine; the scene is skipped");
            OnScriptComplited.Invoke();
            World.Destroy(Owner);
            return;
        }
        _kissing = true;
        _playerController.OnTakeEnd += OnTakeEnd;
        var hud = HUD.Instance();
        hud?.SetPinkWidget(true);
        hud?.SetFreezeWidget(true);
        senpai?.Kiss();
        _playerController.Kiss(point, KissTrigger);
        _scene = StartSequence(Scene());
    }

    private IEnumerator Scene()
    {
        yield return new WaitGameSeconds(1f);
        HUD.Instance()?.SetPinkWidget(false);
        if (_cameraNew != null) _cameraNew.Enabled = false;
        var camera = _cameraNew?.Owner ?? World.FindWithTag("MainCamera");
        if (camera != null && camPos != null && !camPos.IsDestroyed)
            camera.SetPositionAndRotation(camPos.Position, camPos.Rotation);
        yield return new WaitGameSeconds(1f);
        heartParticle?.Play();
        _scene = null;
    }

    /// <summary>Her kiss animation has ended.</summary>
    public void OnTakeEnd()
    {
        if (!_kissing) return;
        _kissing = false;
        if (_scene != null)
        {
            // Cut short before the camera moved: the pink overlay is still up.
            StopSequence(_scene);
            _scene = null;
            HUD.Instance()?.SetPinkWidget(false);
        }
        senpai?.EndKiss();
        heartParticle?.Stop();
        if (_cameraNew != null) _cameraNew.Enabled = true;
        HUD.Instance()?.SetFreezeWidget(false);
        OnScriptComplited.Invoke();
        if (_playerController != null) _playerController.OnTakeEnd -= OnTakeEnd;
        World.Destroy(Owner);
    }

    protected override void OnDestroy()
    {
        if (_playerController != null) _playerController.OnTakeEnd -= OnTakeEnd;
        base.OnDestroy();
    }
}
