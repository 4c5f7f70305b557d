using System.Collections;
using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The reactive object of a level: rope links, floors, goal zones, draggable pieces, blinking decorations,
/// props that change size. Its <see cref="EffectHit.model"/> chooses how it reacts to being hit (the cut input, or
/// itself when enabled with <see cref="checkEnable"/>), to being enabled (blinking, the gravity ramp of a fresh
/// link) and to contacts (outcome, conditions, reveals, destroying the visitor). It always sits below a level root
/// and stops reacting to contacts once that root has its outcome.
/// </summary>
public class TargetEffect : EffectHit, IRopePhysics
{
    public const string FinishTag = "Finish";
    public const string ObjDragTag = "ObjDrag";
    public const string BoxCheckDragTag = "BoxCheckDrag";

    /// <summary>Seconds after a rope cut before the cut link's entity goes.</summary>
    public const float RemoveDelay = 0.4f;
    /// <summary>Seconds a fresh rope link takes to gain its full weight.</summary>
    public const float GravityRampTime = 3f;
    /// <summary>Seconds of the sprite fades of revealed and faded-off entities.</summary>
    public const float FadeTime = 0.3f;
    /// <summary>Seconds of the skeleton fades of revealed and faded-off entities.</summary>
    public const float SkeletonFadeTime = 0.1f;

    [NotSerialized] public LevelContent? lvMe;
    /// <summary>A goal check has decided; further contacts are ignored.</summary>
    [NotSerialized] public bool blockPlay;
    public List<Entity?> changeTag = new();
    public List<Entity?> show = new();
    public List<Entity?> delete = new();
    public List<Entity?> fadeOff = new();
    public List<Entity?> destroy = new();
    public bool checkEnable;
    public Vector3 scaleTo;
    [NotSerialized] public Collider2D? boxme;
    /// <summary>Seconds: the scale tween, the fades of <see cref="FadeRope"/>, the blinking period.</summary>
    public float speed;
    /// <summary>Gravity scale a rope link ramps up to when enabled.</summary>
    public float gravity = 1f;
    /// <summary>Seconds before the <see cref="show"/> list is revealed.</summary>
    public float delay;
    [NotSerialized] public Body2D? rdRope;
    public SpriteRenderer? sprMe;
    public Skeleton? skeMe;
    [NotSerialized] public HingeJoint2D? hingeMe;
    [NotSerialized] public Rope? ropeParent;
    /// <summary>Rope models: report a cut to the rope. Floors and goal checks: destroy their visitors.</summary>
    public bool checkSendRope = true;
    public string tag1 = FinishTag;
    public string tag2 = "Player";
    public List<HingeJoint2D?> removeAnchor = new();
    public List<Entity?> removeAnchorObj = new();
    /// <summary>Skip the fades. For goal checks without a deciding manager: set = win, clear = lose.</summary>
    public bool noFade;
    public List<Collider2D?> boxOnOff = new();
    public Condition? condition;
    /// <summary>Seconds between the stimulus and the sound.</summary>
    public float timePlay;
    public AudioClip? sound;
    /// <summary>Draggable pieces: heard the moment the pointer grabs the piece (<see cref="sound"/> is heard when it snaps into place).</summary>
    public AudioClip? grabSound;
    /// <summary>A condition object has reacted to its goal arrival.</summary>
    [NotSerialized] public bool isShowHide;

    private Tween? _gravityRamp;

    // ---- enabling ----

    protected override void OnEnable()
    {
        boxme = GetComponent<Collider2D>();
        rdRope = GetComponent<Body2D>();
        hingeMe = GetComponent<HingeJoint2D>();
        if (!sprMe.Exists()) sprMe = GetComponent<SpriteRenderer>();
        if (!skeMe.Exists()) skeMe = GetComponent<Skeleton>();
        ropeParent = GetComponentInParent<Rope>();
        lvMe = GetComponentInParent<LevelContent>();

        if (checkEnable) HitMe();
        if (!IsActiveAndEnabled) return; // the hit may have switched us off

        switch (model)
        {
            case MODEL.CHANGETAGROPE:
                StartCoroutine(PlayChangeTagRope());
                break;
            case MODEL.ROPE:
                StartGravityRamp();
                break;
            case MODEL.CONTRACOBJECT:
                StartCoroutine(AnimActive());
                break;
        }
    }

    /// <summary>A fresh link starts weightless and gains its weight over three seconds.</summary>
    private void StartGravityRamp()
    {
        _gravityRamp?.Kill(); // enabled again before the last ramp ended: start over
        _gravityRamp = null;
        var body = rdRope;
        if (!body.Exists()) return;
        body.GravityScale = 0f;
        _gravityRamp = Scene.Tweens.Value(0f, gravity, GravityRampTime, v => { if (body.Exists()) body.GravityScale = v; })
            .SetOwner(Entity);
    }

    /// <summary>
    /// Ends a running gravity ramp at once: the link has its full <see cref="gravity"/> now. A rope that lets its chain
    /// come to rest before the first frame does this, so that the chain rests at its own weight and stays so.
    /// </summary>
    public void EndGravityRamp()
    {
        if (_gravityRamp is null) return;
        _gravityRamp.Kill();
        _gravityRamp = null;
        if (rdRope.Exists()) rdRope.GravityScale = gravity;
    }

    /// <summary>Flips the active flag of every <see cref="show"/> entity, then every <see cref="delete"/> entity, every <see cref="speed"/> seconds.</summary>
    public IEnumerator AnimActive()
    {
        while (true)
        {
            yield return new WaitForSeconds(speed);
            FlipLists();
        }
    }

    /// <summary>As <see cref="AnimActive"/>, swapping the tags of <see cref="changeTag"/> after each flip.</summary>
    public IEnumerator PlayChangeTagRope()
    {
        while (true)
        {
            yield return new WaitForSeconds(speed);
            FlipLists();
            ChangeTagRope();
        }
    }

    private void FlipLists()
    {
        foreach (var e in show) if (e.Exists()) e.SetActive(!e.ActiveSelf);
        foreach (var e in delete) if (e.Exists()) e.SetActive(!e.ActiveSelf);
    }

    // ---- being hit ----

    public override void HitMe()
    {
        if (model == MODEL.DRAG) { PlayGrabSound(); return; } // grabbed by the cut input, never cut
        PlaySoundMe();
        switch (model)
        {
            case MODEL.SHOWHIDE:
                ShowHideAllModel();
                break;
            case MODEL.SCALE:
                ControllerBoxMe(false);
                Scene.Tweens.Scale(Entity, scaleTo, speed);
                TaskUtil.Delay(this, () => { if (!noFade) FadeRope(); }, 1f);
                break;
            case MODEL.ROPE:
                ControllerBoxMe(false);
                ShowHideAllModel();
                RemoveAnchor();
                break;
            case MODEL.ROPECHANGETAG:
                ChangeTagRope();
                ControllerBoxMe(false);
                ShowHideAllModel();
                RemoveAnchor();
                FadeRope();
                break;
            case MODEL.ROPEHARD:
                ControllerBoxMe(false);
                ShowHideAllModel();
                if (checkSendRope && ropeParent.Exists()) ropeParent.CutRopeHard();
                Scene.Destroy(Entity);
                break;
            case MODEL.CONDTTION:
                if (condition.Exists()) condition.ApplyCondition();
                CheckConditionOfLevel();
                ControllerBoxMe(false);
                if (checkSendRope && ropeParent.Exists()) ropeParent.CutRopeHard();
                ShowHideAllModel();
                Scene.Destroy(Entity);
                break;
        }
    }

    // ---- contacts ----

    protected override void OnTriggerBegin(Entity other) => ReadCollision(other);
    protected override void OnCollisionBegin(Entity other) => ReadCollision(other);

    public void ReadCollision(Entity collision)
    {
        if (!collision.Exists()) return;
        // A floor swallows whatever lands on it, even after the level has its outcome; a draggable piece is only
        // passed over (dragged through a floor it would be lost for good).
        if (model == MODEL.FLOOR && checkSendRope)
        {
            if (collision.Tag == ObjDragTag) return;
            // an ember taken is seen to go: it fizzles out with a hiss
            if (collision.Tag == FinishTag && GameController.instance.Exists()) GameController.instance.InsEmberLost(collision);
            Scene.Destroy(collision);
            return;
        }
        if (blockPlay || (lvMe.Exists() && lvMe.blockLv)) return;

        string tag = collision.Tag;
        switch (model)
        {
            case MODEL.SHOWHIDE:
                ShowHideAllModel();
                return;
            case MODEL.ONLYCONTACT:
                if (tag == FinishTag) ShowHideAllModel();
                return;
            case MODEL.DRAG:
                if (tag != BoxCheckDragTag) return;
                PlaySoundMe();
                OnOffBox(false);
                ControllerBoxMe(false);
                ShowHideAllModel();
                ChangeTagRope();
                FadeRope();
                return;
            case MODEL.FLOORCHECK:
                if (tag == ObjDragTag) return;
                if (tag == FinishTag)
                {
                    bool counted = DecideArrival();
                    blockPlay = true;
                    // an arrival the level's rule refuses leaves the goal as it was: a lantern that lights has won
                    if (counted) ShowHideAllModel();
                }
                break;
            case MODEL.CONDTTION:
                if (tag == ObjDragTag || isShowHide) return;
                if (tag == FinishTag)
                {
                    isShowHide = true;
                    if (condition.Exists()) condition.ApplyCondition();
                    CheckConditionOfLevel();
                    ShowHideAllModel();
                }
                break;
            case MODEL.CONDITIONFLOOR:
                if (tag == ObjDragTag) return;
                if (tag == FinishTag)
                {
                    var manager = ConditionManager.ForLevel(lvMe);
                    // A spent count (it only goes down; each check past zero wins again) decides a win.
                    if (manager is { conditionType: ConditionType.SubtructCount, totalConditionCount: <= 0 }) Outcome.Win();
                    else if (noFade) Outcome.Win();
                    else Outcome.Lose();
                }
                break;
            default:
                return;
        }
        if (checkSendRope) Scene.Destroy(collision);
    }

    /// <summary>The goal visitor reached a goal check: the level's rule decides, or <see cref="noFade"/> without one.</summary>
    /// <summary>Decides what a goal visitor's arrival means; false when the level's rule refused it (its conditions are not met).</summary>
    private bool DecideArrival()
    {
        var manager = ConditionManager.ForLevel(lvMe);
        if (manager is not null)
        {
            if (manager.IsCompleteAll()) { Outcome.Win(); return true; }
            manager.NotCompleted();
            if (!manager.waitingCompleteAll) Outcome.Lose();
            return false;
        }
        if (noFade) Outcome.Win();
        else Outcome.Lose();
        return true;
    }

    /// <summary>
    /// Asks the level's rule to check its conditions. A level without a manager has no rule to check: the
    /// condition is still marked and the object still reacts, it simply decides nothing.
    /// </summary>
    private void CheckConditionOfLevel()
    {
        var manager = ConditionManager.ForLevel(lvMe);
        if (manager is not null) manager.CheckCondition();
    }

    // ---- shared operations ----

    /// <summary>
    /// Reveals <see cref="show"/> after <see cref="delay"/> seconds, and at once fades out <see cref="fadeOff"/>,
    /// deactivates <see cref="delete"/> and destroys <see cref="destroy"/>. The reveal is owned by the level's root,
    /// so it happens even when this object is gone by then.
    /// </summary>
    public void ShowHideAllModel()
    {
        var toShow = show.ToArray();
        TaskUtil.Later(this, () =>
        {
            foreach (var e in toShow)
            {
                if (!e.Exists()) continue;
                e.SetActive(true);
                FadeObject(e, true);
            }
        }, delay);
        foreach (var e in fadeOff) if (e.Exists()) FadeObject(e, false);
        foreach (var e in delete) if (e.Exists()) e.SetActive(false);
        foreach (var e in destroy) if (e.Exists()) Scene.Destroy(e);
    }

    /// <summary>
    /// Fades an entity's sprite and skeleton in (from transparent) or out. The sprite tween belongs to the faded
    /// entity. The skeleton fade runs as a timed sequence held by the game controller when there is one, else by
    /// the faded skeleton itself, never by this object: objects that destroy themselves the frame they are hit, or
    /// a cut link removed 0.4 s later, would leave a fade half done. With neither, and for a skeleton that is not
    /// in play (inactive in the tree), the skeleton takes its final alpha at once, so a revealed entity always
    /// ends up fully opaque and a faded-off one fully transparent.
    /// </summary>
    public void FadeObject(Entity objFadeData, bool modelData)
    {
        if (!objFadeData.Exists()) return;
        var sprite = objFadeData.GetComponent<SpriteRenderer>();
        if (sprite is not null)
        {
            Scene.Tweens.Kill(FadeTweenId, objFadeData); // the newest fade wins
            if (modelData) sprite.Alpha = 0f;
            Scene.Tweens.Alpha(sprite, modelData ? 1f : 0f, FadeTime).SetId(FadeTweenId);
        }
        var skeleton = objFadeData.GetComponent<Skeleton>();
        if (skeleton is not null)
        {
            if (modelData) skeleton.Alpha = 0f;
            var owner = SequenceOwner(skeleton);
            if (objFadeData.ActiveInHierarchy && owner is not null)
                owner.StartCoroutine(chaychay(skeleton, SkeletonFadeTime, modelData));
            else
                skeleton.Alpha = modelData ? 1f : 0f;
        }
    }

    private const string FadeTweenId = "TargetEffect.fade";

    /// <summary>The game controller while it runs, else the faded skeleton itself while it is in play, else none.</summary>
    private static Component? SequenceOwner(Skeleton faded)
    {
        var gc = GameController.instance;
        if (gc.Exists() && gc.IsActiveAndEnabled) return gc;
        return faded.IsActiveAndEnabled ? faded : null;
    }

    /// <summary>Sets a skeleton's alpha once per frame: in from 0 to 1 over <paramref name="time"/> seconds, or out from its current alpha.</summary>
    public IEnumerator chaychay(Skeleton? nv, float time, bool model)
    {
        if (nv is null) yield break;
        if (model)
        {
            if (nv.Alpha == 1f) yield break;
            float c = 0f;
            while (true)
            {
                if (!nv.Exists()) yield break;
                if (c >= time) { nv.Alpha = 1f; yield break; }
                nv.Alpha = c / time;
                yield return null;
                c += DeltaTime;
            }
        }
        else
        {
            float c = nv.Alpha;
            while (true)
            {
                if (!nv.Exists()) yield break;
                if (c <= 0f) { nv.Alpha = 0f; yield break; }
                nv.Alpha = c;
                yield return null;
                c -= DeltaTime / time;
            }
        }
    }

    /// <summary>Lets the body fall and, unless <see cref="noFade"/>, fades the sprite and skeleton out over <see cref="speed"/> seconds.</summary>
    public void FadeRope()
    {
        RopeOnPhySics(true);
        if (noFade) return;
        if (sprMe.Exists()) Scene.Tweens.Alpha(sprMe, 0f, speed);
        if (skeMe.Exists())
        {
            // A fade nobody can see would leave the skeleton as it was: out of play it goes at once.
            if (IsActiveAndEnabled) StartCoroutine(chaychay(skeMe, speed, false));
            else skeMe.Alpha = 0f;
        }
    }

    public void RopeOnPhySics(bool data)
    {
        if (rdRope.Exists()) rdRope.BodyType = data ? BodyType.Dynamic : BodyType.Static;
    }

    /// <summary>Whether the own collider is a trigger.</summary>
    public void BoxController(bool data)
    {
        if (boxme.Exists()) boxme.IsTrigger = data;
    }

    /// <summary>Whether the own collider is enabled.</summary>
    public void ControllerBoxMe(bool data)
    {
        if (boxme.Exists()) boxme.Enabled = data;
    }

    public void OnOffBox(bool data)
    {
        foreach (var b in boxOnOff) if (b.Exists()) b.Enabled = data;
    }

    /// <summary>Lets go of what hangs from this link, reports the cut to the rope, lets go itself and goes 0.4 s later.</summary>
    public void RemoveAnchor()
    {
        foreach (var j in removeAnchor) if (j.Exists()) j.Enabled = false;
        foreach (var e in removeAnchorObj) if (e.Exists()) RemoveAnchorObject(e);
        if (checkSendRope && ropeParent.Exists()) ropeParent.ReadIdRope(this);
        if (hingeMe.Exists()) hingeMe.Enabled = false;
        // Held by the level's root: a cut link that is switched off meanwhile still goes.
        var self = Entity;
        TaskUtil.Later(this, () => self.Scene.Destroy(self), RemoveDelay);
    }

    public void RemoveAnchorObject(Entity data)
    {
        foreach (var j in data.GetComponents<HingeJoint2D>()) j.Enabled = false;
    }

    /// <summary>Swaps the tags of <see cref="changeTag"/>: <see cref="tag1"/> becomes <see cref="tag2"/>, anything else becomes <see cref="tag1"/>.</summary>
    public void ChangeTagRope()
    {
        foreach (var e in changeTag)
        {
            if (!e.Exists()) continue;
            e.Tag = e.Tag == tag1 ? tag2 : tag1;
        }
    }

    /// <summary>The grab of a draggable piece, heard at once.</summary>
    private void PlayGrabSound()
    {
        var sm = SoundManager.instance;
        if (grabSound is not null && sm.Exists()) sm.PlayAudioClip(grabSound);
    }

    /// <summary>Plays the object's sound after <see cref="timePlay"/> seconds, on behalf of the level's root.</summary>
    public void PlaySoundMe()
    {
        if (sound is null) return;
        var clip = sound;
        TaskUtil.Later(this, () =>
        {
            var sm = SoundManager.instance;
            if (sm.Exists()) sm.PlayAudioClip(clip);
        }, timePlay);
    }
}
