using System.Collections;
using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;

namespace Beamstride.Game.Player;

/// <summary>Blinks both eyes now and then, at uneven intervals so a crowd does not blink together.</summary>
public class EyeBlink : Behaviour
{
    private const float ClosedHeight = 0.01f;
    private const float HalfBlinkSeconds = 0.2f;

    // Pauses are whole seconds from 1 to 4, and a wait is only read when it is yielded, so every
    // blinking routine of every character can share these rather than make one each blink.
    private static readonly WaitForSeconds[] Pauses = [new(1f), new(2f), new(3f), new(4f)];

    public Transform? eye1;

    public Transform? eye2;

    protected override void Start()
    {
        StartCoroutine(Blinking());
    }

    private IEnumerator Blinking()
    {
        yield return Pauses[0];
        while (true)
        {
            Blink(eye1);
            Blink(eye2);
            yield return Pauses[Scene!.Random.Range(1, 5) - 1];
        }
    }

    private static void Blink(Transform? eye)
    {
        if (eye.Exists())
        {
            eye.TweenScaleY(ClosedHeight, HalfBlinkSeconds).SetLoops(2, LoopType.Yoyo);
        }
    }
}
