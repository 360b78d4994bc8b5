using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Paths;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Tweens;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Powers;

namespace Beamstride.Game.Player;

/// <summary>
/// The player character (and every extra character, with <see cref="isRealPlayer"/> false): it
/// stands on the level's path at <see cref="distanceTravelled"/>, turns to face its laser point and
/// keeps its hit points.
/// </summary>
/// <remarks>
/// The real player reads the finger: while it is held the character walks along the path, and
/// its drag moves the laser point (the laser half of this class). Extra characters read nothing;
/// the real player hands them its touch state and laser offset and places them behind itself.
/// Health, shield and stats live in CharMovement.Health.cs.
/// </remarks>
public partial class CharMovement : DuoBehaviour
{
    private const float TurnRate = 10f;
    private const float HeartTweenSeconds = 0.25f;
    private const string HeartTemplateKey = TemplateKeys.Heart;
    private const float MinMoveSquared = 1e-12f;

    private static readonly Color HeartFull = new(0f, 1f, 0f, 1f);
    private static readonly Color HeartLost = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Path distance walked per second while the finger is down.</summary>
    public float moveSpeed = 3.1f;

    /// <summary>Horizontal reach of the laser point.</summary>
    public float laserLength = 9f;

    /// <summary>Drag sensitivity of the laser point.</summary>
    public float laserMoveSpeed = 4f;

    /// <summary>World height of the laser point.</summary>
    public float laserY = 0.65f;

    /// <summary>Pointer position of the previous tracked frame, in screen pixels.</summary>
    public Vector2 touchStartPosition = new(-1f, -1f);

    /// <summary>Pointer position of the current tracked frame, in screen pixels.</summary>
    public Vector2 touchPosition = new(-1f, -1f);

    /// <summary>The yaw, in degrees, that the body turns towards.</summary>
    public float rotation;

    /// <summary>The finger is down and tracked this frame.</summary>
    public bool isTouching;

    /// <summary>The laser point: x and z relative to the character, y its absolute height.</summary>
    public Vector3 laserLocalPos;

    /// <summary>Where the character stands along the path.</summary>
    public float distanceTravelled;

    /// <summary>The laser's hit tester; it sets this itself.</summary>
    public Slicer? slicer;

    public CharAnimator? animator;

    public CharInteractor? interactor;

    public GameObject? leftEye;

    public GameObject? rightEye;

    public GameObject? anchoredLaser;

    public LineRenderer? leftEyeRenderer;

    public LineRenderer? rightEyeRenderer;

    /// <summary>The level's path, set by <see cref="BindToPath"/>.</summary>
    public SplinePath? path;

    /// <summary>Marker moved to the laser's end point.</summary>
    public Transform? bodyTarget;

    /// <summary>The level-up effect.</summary>
    public Transform? lvlVfx;

    /// <summary>The body, flashed when hit.</summary>
    public SkinnedMeshRenderer? bodyRenderer;

    /// <summary>Eye glows, emitting while the finger is down.</summary>
    public ParticleSystem? eye1;

    public ParticleSystem? eye2;

    /// <summary>The effect at the end of the beams.</summary>
    public GameObject? endfx;

    /// <summary>The level-up animation is playing.</summary>
    public bool lvlUp;

    /// <summary>The hit cooldown is running.</summary>
    public bool gotHit;

    /// <summary>Seconds between two hits that count.</summary>
    public float hitCd = 1.5f;

    /// <summary>Maximum hit points.</summary>
    public int playerHp;

    /// <summary>Current hit points.</summary>
    public int curPlayerHp;

    /// <summary>False on extra characters: they read no input, take no hits and get no upgrades.</summary>
    public bool isRealPlayer = true;

    /// <summary>Base laser damage.</summary>
    public int playerDmg = 12;

    /// <summary>Chance of a critical hit, 0 to 1.</summary>
    public float criticalChance;

    public int criticalChanceLevel;

    public int laserLengthLevel;

    public int penetrationLevel;

    /// <summary>Holds one heart icon per hit point; its parent is the whole heart display.</summary>
    public Transform? playerHpContainer;

    public OrbitalUpgradeController? orbitalController;

    /// <summary>The active shield; while it exists the player cannot be hurt.</summary>
    public GameObject? shieldController;

    /// <summary>Mount of the rocket launcher.</summary>
    public GameObject? missileController;

    protected override void Awake()
    {
        LoadManagers();
        animator = GetComponent<CharAnimator>();
        interactor = GetComponent<CharInteractor>() ?? GetComponentInChildren<CharInteractor>(includeInactive: true);
        leftEye = Transform.FindObjectWithName(ChildNames.LeftEye);
        rightEye = Transform.FindObjectWithName(ChildNames.RightEye);
        anchoredLaser = Transform.FindObjectWithName(ChildNames.LaserAnchor);
        laserLocalPos = new Vector3(0f, laserY, laserLength);

        PrepareLaserEyes();
        MoveBody();
    }

    /// <summary>Sets up the eye beams and their end effect once, when the character is created.</summary>
    partial void PrepareLaserEyes();

    /// <summary>The laser's step for this frame: the laser point drag, the beams and their hits.</summary>
    partial void UpdateLaser();

    protected override void Update()
    {
        // A character shown outside a game (a preview, a bare scene) has no run to walk in.
        if (gameplayManager is null)
        {
            return;
        }

        if (isRealPlayer)
        {
            isTouching = ProcessTouch();

            // A finger on one of the level-up choice's buttons must neither walk nor aim.
            if (gameplayManager.upgradeUi.Exists() && gameplayManager.upgradeUi.uiActive)
            {
                isTouching = false;
            }

            LeadExtraCharacters();
        }

        if (gameplayManager.gameState == GameState.InGame)
        {
            MoveBody();
        }
        else
        {
            isTouching = false;
        }

        UpdateLaser();
    }

    /// <summary>
    /// Reads the primary pointer: true while it is held and tracked this frame. The frame of the
    /// press tracks with a zero drag; <see cref="touchPosition"/> − <see cref="touchStartPosition"/>
    /// is the drag of the last frame in pixels.
    /// </summary>
    public bool ProcessTouch()
    {
        var input = Scene!.Input;

        // A frame can bring both a release and a press. Still held at its end, the finger was
        // lifted first and put down again: the release is taken before the press, or it would
        // clear the new press and the walk would stop until the finger came down once more.
        var liftedAndPressedAgain = input.PointerUp && input.PointerHeld;
        if (liftedAndPressedAgain)
        {
            ForgetTouch();
        }

        if (input.PointerDown)
        {
            touchPosition = input.PointerPosition;
        }

        if (input.PointerUp && !liftedAndPressedAgain)
        {
            ForgetTouch();
            return false;
        }

        if (!input.PointerHeld)
        {
            return false;
        }

        // A press from before the run began was cleared on its release; it is not tracked until the next press.
        if (touchPosition.LengthSquared() < 1e-10f)
        {
            return false;
        }

        touchStartPosition = touchPosition;
        touchPosition = input.PointerPosition;
        return true;
    }

    /// <summary>A release in the run clears the tracked positions; outside it they stay as they were.</summary>
    private void ForgetTouch()
    {
        if (gameplayManager.gameState == GameState.InGame)
        {
            touchStartPosition = Vector2.Zero;
            touchPosition = Vector2.Zero;
        }
    }

    /// <summary>The k-th extra character (from 1) walks and aims with the player, k path units behind it.</summary>
    private void LeadExtraCharacters()
    {
        var extras = gameplayManager.extraChars;
        for (var i = 0; i < extras.Count; i++)
        {
            var extra = extras[i];
            if (!extra.Exists() || extra == this)
            {
                continue;
            }

            extra.isTouching = isTouching;
            extra.laserLocalPos = laserLocalPos;
            extra.distanceTravelled = distanceTravelled - (i + 1);
        }
    }

    /// <summary>Puts the character on <paramref name="newPath"/> and follows its changes from now on.</summary>
    public void BindToPath(SplinePath newPath)
    {
        ArgumentNullException.ThrowIfNull(newPath);
        path = newPath;

        // Never unsubscribed: the path and the characters on it leave the scene together with the level.
        newPath.Changed += OnPathChanged;
    }

    /// <summary>The path was reshaped: stand at the distance along it that is nearest to where the character is.</summary>
    public void OnPathChanged()
    {
        // The notification can outlive a character removed before its path.
        if (!this.Exists() || !path.Exists())
        {
            return;
        }

        distanceTravelled = path.GetClosestDistance(Transform.Position);
    }

    /// <summary>
    /// Advances along the path while walking, places the character at <see cref="distanceTravelled"/>
    /// and turns its body towards the laser point.
    /// </summary>
    public void MoveBody()
    {
        var deltaTime = Time.DeltaTime;
        if (isTouching && isRealPlayer)
        {
            distanceTravelled += moveSpeed * deltaTime;
        }

        var transform = Transform;
        var target = path.Exists() ? path.GetPointAtDistance(distanceTravelled) : transform.Position;

        // The laser point is taken from where the character stands before it moves.
        rotation = GetDirection(GetLaserWorldPos());
        var facing = Rotation.Euler(0f, rotation, 0f);
        var turned = Quaternion.Lerp(transform.Rotation, facing, MathF.Min(1f, TurnRate * deltaTime));
        var step = target - transform.Position;

        // A body standing still is not moved at all, so physics does not see it teleported every frame.
        if (turned != transform.Rotation)
        {
            transform.Rotation = turned;
        }

        if (step != Vector3.Zero)
        {
            transform.Position = target;
        }

        // Standing still gives no walking direction, so the blend keeps its last values.
        if (isTouching && animator.Exists() && animator.animator.Exists()
            && (step.X * step.X) + (step.Z * step.Z) > MinMoveSquared)
        {
            // The walk as seen from the body: X its sideways share, Z its forward share.
            var walkYaw = MathF.Atan2(step.X, step.Z) * 57.29578f;
            var relative = (walkYaw - rotation) * (MathF.PI / 180f);
            animator.animator.SetFloat(AnimatorParameters.X, MathF.Sin(relative));
            animator.animator.SetFloat(AnimatorParameters.Z, MathF.Cos(relative));
        }

        var request = lvlUp ? AnimationType.Lvl : isTouching ? AnimationType.Run : AnimationType.Idle;
        if (animator.Exists())
        {
            animator.SetAnimation(request, -1, true, false, false);
        }
    }

    /// <summary>The yaw from the character to <paramref name="target"/>, in [0, 360).</summary>
    public float GetDirection(Vector3 target)
    {
        var position = Transform.Position;
        var yaw = (MathF.Atan2(target.X - position.X, target.Z - position.Z) * 57.29578f) + 360f;
        var wrapped = yaw % 360f;

        // A float remainder can land on 360 itself for a yaw a hair below it.
        return wrapped >= 360f ? 0f : wrapped;
    }

    /// <summary>The laser point in the world: the character's ground position plus the offset, at the laser's height.</summary>
    public Vector3 GetLaserWorldPos()
    {
        var position = Transform.Position;
        return new Vector3(position.X + laserLocalPos.X, laserLocalPos.Y, position.Z + laserLocalPos.Z);
    }

    /// <summary>
    /// Gives the character <paramref name="amount"/> full hit points with one heart each; −1 instead
    /// removes the whole heart display and leaves the hit points as they are (extra characters show none).
    /// </summary>
    public void SetPlayerHp(int amount)
    {
        var container = playerHpContainer;
        if (amount == -1)
        {
            if (container.Exists() && container.Parent is { } display)
            {
                Scene?.Destroy(display.GameObject);
            }

            return;
        }

        if (container.Exists())
        {
            var scene = Scene!;
            for (var i = container.ChildCount - 1; i >= 0; i--)
            {
                scene.Destroy(container.GetChild(i).GameObject);
            }

            if (TryGetHeartTemplate(out var heart))
            {
                for (var i = 0; i < amount; i++)
                {
                    scene.Instantiate(heart, container);
                }
            }
        }

        playerHp = amount;
        curPlayerHp = amount;
    }

    /// <summary>Refills the hit points and turns every heart green again.</summary>
    public void Heal()
    {
        curPlayerHp = playerHp;
        SetPlayerHpColor(HeartFull, true);
    }

    /// <summary>
    /// Tweens the hearts to <paramref name="color"/>: all of them when <paramref name="force"/> is
    /// set, otherwise only those not lost (lost hearts stay gray).
    /// </summary>
    public void SetPlayerHpColor(Color color, bool force)
    {
        var container = playerHpContainer;
        if (!container.Exists())
        {
            return;
        }

        for (var i = 0; i < container.ChildCount; i++)
        {
            var child = container.GetChild(i).GameObject;
            if (child.IsDestroyed || child.GetComponent<IHasColor>() is not { } heart)
            {
                continue;
            }

            if (force || heart.Color != HeartLost)
            {
                heart.TweenColor(color, HeartTweenSeconds);
            }
        }
    }
}
