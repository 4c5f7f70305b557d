using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// A marker inside a level's hint (under its <see cref="ControllerHint"/>). A selecting marker
/// (<see cref="checkModelHint"/> false) makes step <see cref="idhintSend"/> the one to show when it is shown, and
/// shows it at once once a hint has been played. A re-evaluating marker (<see cref="checkModelHint"/> true) makes the
/// hint apply its list rule again when it is hidden or removed.
/// </summary>
public class ChangeIDHint : Component
{
    public int idhintSend;
    public bool checkModelHint;

    /// <summary>The hint on the parent, else on the nearest ancestor that has one.</summary>
    public ControllerHint? FindController() => Entity.Parent?.GetComponentInParent<ControllerHint>();

    protected override void OnEnable()
    {
        if (checkModelHint) return;
        var hint = FindController();
        if (!hint.Exists()) return;
        hint.idHint = idhintSend;
        if (hint.playing) hint.SelectStep(idhintSend);
    }

    protected override void OnDisable() => Reevaluate();

    protected override void OnDestroy() => Reevaluate();

    private void Reevaluate()
    {
        if (!checkModelHint) return;
        var hint = FindController();
        if (hint.Exists() && hint.playing) hint.ControlHintList();
    }
}
