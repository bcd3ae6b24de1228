using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;

namespace TubeDive.Game.Stack;

/// <summary>
/// The burst where the stack loses tubes: a particle burst in the kind's colour and two broken
/// halves flying apart along their paths. A copy is ready from the moment it is made, busy while
/// its burst plays, and ready again once the particles and both halves have finished.
/// </summary>
public sealed class BrokenFX : Component
{
    /// <summary>Burst colour for bamboo.</summary>
    public static readonly Color BambooColor = new(0f, 1f, 0f, 1f);

    /// <summary>Burst colour for every other kind.</summary>
    public static readonly Color OtherColor = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>How long each of the two legs of a half's flight lasts, in seconds.</summary>
    public const float PieceLegDuration = 0.25f;

    /// <summary>The effect's renderers, set by the scene builder.</summary>
    public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();

    public bool isPieceOneReady;

    public bool isPieceTwoReady;

    public Vector3[] pieceOnePath = { Vector3.Zero, new(-1f, 3f, -5f), new(-1f, 0f, -10f) };

    public Vector3[] pieceTwoPath = { Vector3.Zero, new(1f, 3f, -5f), new(1f, 0f, -10f) };

    /// <summary>The first broken half, set by the scene builder.</summary>
    public GameObject? piece1;

    /// <summary>The second broken half, set by the scene builder.</summary>
    public GameObject? piece2;

    /// <summary>The halves' material, set by the scene builder.</summary>
    public Material? mat;

    /// <summary>The burst, set by the scene builder.</summary>
    public ParticleSystem? particle;

    private Tween? _pieceOneFlight;

    private Tween? _pieceTwoFlight;

    /// <summary>Whether this copy may play a new burst.</summary>
    public bool isFXReady => isPieceOneReady && isPieceTwoReady;

    /// <summary>Plays the burst, coloured green for bamboo and yellow otherwise; does nothing while busy.</summary>
    public void PlayFX(TubeType type)
    {
        if (!isPieceOneReady || !isPieceTwoReady)
        {
            return;
        }

        isPieceOneReady = false;
        isPieceTwoReady = false;
        if (particle != null)
        {
            particle.StartColor = type == TubeType.BambooPipe ? BambooColor : OtherColor;
            particle.Play();
        }

        _pieceOneFlight = Fly(piece1, pieceOnePath);
        _pieceTwoFlight = Fly(piece2, pieceTwoPath);
    }

    // Ready at creation, so that a copy made for a loss plays that very loss.
    protected override void Awake()
    {
        isPieceOneReady = true;
        isPieceTwoReady = true;
        piece1?.SetActive(false);
        piece2?.SetActive(false);
    }

    protected override void Update()
    {
        if (isPieceOneReady && isPieceTwoReady)
        {
            return;
        }

        if (particle != null && particle.IsPlaying)
        {
            return;
        }

        if (!isPieceOneReady && !Flying(_pieceOneFlight))
        {
            piece1?.SetActive(false);
            _pieceOneFlight = null;
            isPieceOneReady = true;
        }

        if (!isPieceTwoReady && !Flying(_pieceTwoFlight))
        {
            piece2?.SetActive(false);
            _pieceTwoFlight = null;
            isPieceTwoReady = true;
        }
    }

    private static bool Flying(Tween? flight) => flight != null && flight.IsAlive;

    /// <summary>Shows a half at the start of its path and flies it through the other two points; the returned tween ends last.</summary>
    private static Tween? Fly(GameObject? piece, Vector3[] path)
    {
        if (piece == null || path.Length < 3)
        {
            return null;
        }

        var t = piece.Transform;
        t.LocalPosition = path[0];
        piece.SetActive(true);
        t.DoLocalMove(path[1], PieceLegDuration).SetEase(Ease.OutQuad);
        return t.DoLocalMove(path[2], PieceLegDuration).SetDelay(PieceLegDuration).SetEase(Ease.InQuad);
    }
}
