using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>What a cut looks like: the swipe trail that follows the finger, and the spark left where something was cut.</summary>
public static class CutVisuals
{
    public const string CutEffectPath = "Prefabs/CutEffect";
    /// <summary>The holder of the sparks of the level in play, beside the swipe trail (a rewind swaps them with the level).</summary>
    public const string CutEffectsName = "CutEffects";

    /// <summary>The swipe trail, switched off until the cut input needs it; it outlives levels.</summary>
    public static Entity CreateSlashTrail(Scene scene, Entity parent)
    {
        var e = scene.CreateEntity("SlashCut", parent);
        var trail = e.AddComponent<TrailRenderer>();
        trail.time = 0.18f;
        trail.width = 0.1f;
        trail.color = new Color(1f, 0.95f, 0.82f, 0.9f);
        trail.order = 80;
        e.SetActive(false);
        return e;
    }

    /// <summary>Gives the controller its swipe trail and cut effect; a missing effect file is logged and the cut shows none.</summary>
    public static void Attach(GameController controller, Entity parent, ContentLoader loader)
    {
        controller.slashCut = CreateSlashTrail(parent.Scene, parent);
        controller.effectCutParent = parent.Scene.CreateEntity(CutEffectsName, parent);
        try { controller.effectCutTemplate = loader.Load(CutEffectPath); }
        catch (TemplateException ex) { Log.Error($"no cut effect: {ex.Message}"); }
    }
}
