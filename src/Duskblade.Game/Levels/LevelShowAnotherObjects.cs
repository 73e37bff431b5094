using Duskblade.Engine.Logging;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Physics;
using Duskblade.Game.Player;
using Duskblade.Game.Ui;

namespace Duskblade.Game.Levels;

/// <summary>
/// The heroine picks up an object (a card): when she herself steps into the step's volume she
/// takes it in hand, the HUD's freeze cover over the controls, and the step is done when her
/// take animation has ended.
/// </summary>
public sealed class LevelShowAnotherObjects : BaseLevelScript
{
    public SceneObject? card;
    public string trigger = "Take";

    private PlayerController? _playerController;
    private SceneObject? _takeButton;
    private bool taking;

    protected override void Start() => FindHeroine();

    private void FindHeroine()
    {
        _playerController ??= World.FindWithTag(LevelController.PlayerTag)?.GetComponent<PlayerController>();
        _takeButton ??= HUD.Instance()?.takeButton;
    }

    public override void Init() => Owner.SetActive(true);

    protected override void OnTriggerEnter(Collider other)
    {
        FindHeroine();
        if (taking || _playerController == null || other.Owner != _playerController.Owner) return;
        OnTakeButtonPress();
    }

    public void OnTakeButtonPress()
    {
        FindHeroine();
        if (taking || _playerController == null) return;
        taking = true;
        _playerController.OnTakeEnd += OnTakeEnd;
        HUD.Instance()?.SetFreezeWidget(true);
        if (card == null || card.IsDestroyed)
        {
            // Without the card the heroine has nothing to take; the step still ends so the level goes on.
            Log.Error($"Take step '{Owner.Name}' has no card to take");
            OnTakeEnd();
            return;
        }
        _playerController.TakeCard(card, trigger);
    }

    public void OnTakeEnd()
    {
        _takeButton?.SetActive(false);
        OnScriptComplited.Invoke();
        if (_playerController != null) _playerController.OnTakeEnd -= OnTakeEnd;
        HUD.Instance()?.SetFreezeWidget(false);
        World.Destroy(Owner);
    }

    protected override void OnDestroy()
    {
        if (_playerController != null) _playerController.OnTakeEnd -= OnTakeEnd;
        base.OnDestroy();
    }
}
