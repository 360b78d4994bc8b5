using System.Collections;
using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;

namespace Beamstride.Game.Player;

/// <summary>Blinks both eyes now and then, at uneven intervals so a crowd does not blink together.</summary>
public class EyeBlink : Behaviour
{
    private const float ClosedHeight = 0.01f;
    private const float HalfBlinkSeconds = 0.2f;

    public Transform? eye1;

    public Transform? eye2;

    protected override void Start()
    {
        StartCoroutine(Blinking());
    }

    private IEnumerator Blinking()
    {
        yield return new WaitForSeconds(1f);
        while (true)
        {
            Blink(eye1);
            Blink(eye2);
            yield return new WaitForSeconds(Scene!.Random.Range(1, 5));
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
