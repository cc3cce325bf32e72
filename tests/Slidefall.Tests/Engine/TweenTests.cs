/*
 * Checks the easing curves and the tweens that move, scale, turn, recolour and shake objects over
 * time. The easing tests call the curve function directly. The tween tests start tweens on objects
 * in a headless host, run a set number of frames, and compare the value then reached with one
 * worked out from the curve. A second is 60 frames, so a tween of 0.5 s ends on frame 30, and many
 * of the frame counts rest on that. Callbacks write to the Journal, often with the frame number,
 * so that the tests can check the order, the moment and the number of completions.
 */
using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

public sealed class EasingTests
{
    // Expected values worked out from the standard formulas, not from the code.
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.7f, 0.7f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InQuad, 0.3f, 0.09f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]   // 1 − cos(π/4)
    [InlineData(Ease.InSine, 0.25f, 0.07612047f)]  // 1 − cos(π/8)
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.Default, 0.5f, 0.75f)]        // the default is quadratic out
    [InlineData(Ease.Default, 0.1f, 0.19f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]    // 7.5625 t² on the first arc
    [InlineData(Ease.OutBounce, 0.3f, 0.680625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]  // second arc
    [InlineData(Ease.OutBounce, 0.8f, 0.94f)]      // third arc
    [InlineData(Ease.OutBounce, 0.95f, 0.98453125f)] // last arc
    public void EasingsFollowTheStandardFormulas(Ease ease, float t, float expected)
    {
        // The rows for OutBounce each land on a different arc, which are split at 1/2.75, 2/2.75
        // and 2.5/2.75. At 0.5, for example, the second arc gives 7.5625 · (0.5 − 1.5/2.75)² +
        // 0.75 = 0.765625.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    /// <summary>
    /// The ends are compared exactly, because a tween that stopped at 0.9999 would leave its target
    /// just off. Inputs outside 0 to 1 have to be held at the ends: squaring −0.5 in InQuad would
    /// otherwise give 0.25.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.Default)]
    public void EveryEasingStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }
}

public sealed class TweenTests : IDisposable
{
    readonly HeadlessHost _host = World.NewHost();

    Scene Scene => _host.Scene;

    /// <summary>
    /// The host's frame count, read inside callbacks to record the frame in which they ran.
    /// </summary>
    int Frame => _host.Clock.FrameCount;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// After 15 of 60 frames the tween is a quarter of the way through, so the expected value is
    /// ten times the curve at 0.25. For InQuad that is 10 · 0.0625 = 0.625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 2.5f)]
    [InlineData(Ease.InQuad, 0.625f)]
    [InlineData(Ease.InSine, 0.7612047f)]
    [InlineData(Ease.OutQuad, 4.375f)]
    [InlineData(Ease.Default, 4.375f)]
    [InlineData(Ease.OutBounce, 4.7265625f)]
    public void ARunningTweenFollowsItsEasing(Ease ease, float atQuarter)
    {
        var o = World.Make(Scene, "o");
        float value = float.NaN;
        var handle = Tweens.Float(o, 0f, 10f, 1f, v => value = v);
        // The Default row sets no easing at all, so it checks the curve a new tween gets by
        // itself.
        if (ease != Ease.Default) handle.SetEase(ease);

        _host.RunFrames(15);
        Assert.Equal(atQuarter, value, 4);

        // This brings the total to exactly 60 frames, and the end value is compared without
        // tolerance.
        _host.RunFrames(45);
        Assert.Equal(10f, value);
        Assert.False(handle.IsActive);
    }

    /// <summary>
    /// A leg lasts 30 frames, so the number of whole legs tells the direction: 600 frames are 20
    /// legs, an even number, which puts the value back at the start, and 615 is halfway up the next
    /// one.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 15, 5f)]
    [InlineData(Ease.Linear, 30, 10f)] // the first turn-around
    [InlineData(Ease.Linear, 45, 5f)]
    [InlineData(Ease.Linear, 60, 0f)]  // back at the start
    [InlineData(Ease.Linear, 75, 5f)]
    [InlineData(Ease.Linear, 90, 10f)]
    [InlineData(Ease.Linear, 600, 0f)]
    [InlineData(Ease.Linear, 615, 5f)]
    [InlineData(Ease.InQuad, 15, 2.5f)]
    [InlineData(Ease.InQuad, 45, 2.5f)] // the way back runs the same curve backwards
    public void AnEndlessYoyoTurnsAroundAtEachEnd(Ease ease, int frames, float expected)
    {
        var o = World.Make(Scene, "o");
        float value = float.NaN;
        var handle = Tweens.Float(o, 0f, 10f, 0.5f, v => value = v).SetEase(ease).SetLoops(-1).OnComplete(() => Journal.Add("done"));

        _host.RunFrames(frames);

        // On the way back the curve is read in reverse, so InQuad at frame 45 is again at half its
        // progress and gives 10 · 0.25 = 2.5. A curve started afresh from the far end would give
        // 7.5.
        Assert.Equal(expected, value, 4);
        Assert.True(handle.IsActive);
        // An endless tween has no last leg, so its completion callback must not run.
        Assert.Empty(Journal.Lines);
    }

    /// <summary>
    /// The loop count is the number of legs, not of round trips: two yoyo legs end at 0 on frame
    /// 60, and three end at 10 on frame 90.
    /// </summary>
    [Theory]
    [InlineData(2, true, 60, 0f)]
    [InlineData(3, true, 90, 10f)]
    [InlineData(3, false, 90, 10f)]
    [InlineData(1, true, 30, 10f)]
    public void FiniteLoopsEndOnTheirLastLegAndCompleteOnce(int loops, bool yoyo, int endFrame, float endValue)
    {
        var o = World.Make(Scene, "o");
        float value = float.NaN;
        Tweens.Float(o, 0f, 10f, 0.5f, v => value = v).SetEase(Ease.Linear).SetLoops(loops, yoyo)
            .OnComplete(() => Journal.Add("done@" + Frame));

        // Stops one frame short of the end, where a completion would be too early.
        _host.RunFrames(endFrame - 1);
        Assert.Empty(Journal.Lines);
        // Without yoyo the last leg runs upwards again and has done 29 of its 30 frames, which
        // gives about 9.667.
        if (!yoyo && loops > 1) Assert.Equal(10f * 29f / 30f, value, 4);

        // Runs 29 frames beyond the end, so a second completion or a further leg would be noticed.
        _host.RunFrames(30);
        Assert.Equal(new[] { "done@" + endFrame }, Journal.Lines);
        Assert.Equal(endValue, value);
    }

    [Fact]
    public void LoopsWithoutYoyoRestartFromTheBeginning()
    {
        var o = World.Make(Scene, "o");
        float value = float.NaN;
        Tweens.Float(o, 0f, 10f, 0.5f, v => value = v).SetEase(Ease.Linear).SetLoops(3, yoyo: false);

        _host.RunFrames(45);
        Assert.Equal(5f, value, 4);
        // Frame 60 is the border between the second and the third leg. The value there belongs to
        // the start of the new leg, 0, and not to the end of the old one, 10.
        _host.RunFrames(15);
        Assert.Equal(0f, value, 4);
    }

    /// <summary>
    /// A delay of 0.25 s is 15 frames. The value begins as NaN, so it stays NaN only if the setter
    /// has not been called: that must hold at frame 14, and at frame 15 the start value 0 is
    /// written.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 14, float.NaN)] // nothing is touched during the delay
    [InlineData(0.25f, 15, 0f)]
    [InlineData(0.25f, 30, 5f)]
    [InlineData(0.25f, 45, 10f)]
    [InlineData(1f, 59, float.NaN)]
    [InlineData(1f, 75, 5f)]
    public void ADelayHoldsTheTweenBack(float delay, int frames, float expected)
    {
        var o = World.Make(Scene, "o");
        float value = float.NaN;
        Tweens.Float(o, 0f, 10f, 0.5f, v => value = v).SetEase(Ease.Linear).SetDelay(delay);

        _host.RunFrames(frames);

        Assert.Equal(expected, value, 4);
    }

    /// <summary>
    /// Both targets change after the tweens are created but before their delay is over. The tweens
    /// must start from the changed values, not from those at creation.
    /// </summary>
    [Fact]
    public void ADelayedTweenReadsItsStartValueWhenItStarts()
    {
        var t = World.Make(Scene, "o").Transform;
        var image = World.Make(Scene, "image").AddComponent<UIImage>();
        image.color = Color.Black;
        var move = Tweens.LocalMoveX(t, 10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        Tweens.ColorTo(image, Color.White, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);

        _host.RunFrames(10);
        t.LocalPosition = new Vector3(4, 1, 2);
        image.color = new Color(0, 0, 1);
        _host.RunFrames(35);

        // 45 frames in, 30 of them delay, the tweens are halfway: x is (4 + 10) / 2 = 7, while y
        // and z keep what was set during the delay. Blue on its way to white is at (0.5, 0.5, 1).
        Assert.Equal(new Vector3(7, 1, 2), t.LocalPosition);
        Assert.Equal(new Color(0.5f, 0.5f, 1f), image.color);
        _host.RunFrames(15);
        Assert.Equal(new Vector3(10, 1, 2), t.LocalPosition);
        Assert.False(move.IsActive);
    }

    [Fact]
    public void KillStopsATweenWhereItIsWithoutCompletingIt()
    {
        var o = World.Make(Scene, "o");
        float value = float.NaN;
        var handle = Tweens.Float(o, 0f, 10f, 0.5f, v => value = v).SetEase(Ease.Linear).OnComplete(() => Journal.Add("done"));

        _host.RunFrames(15);
        // Halfway through, so the value must stay at 5: a kill neither jumps to the end nor runs
        // the completion.
        handle.Kill();
        _host.RunFrames(60);

        Assert.Equal(5f, value, 4);
        Assert.False(handle.IsActive);
        Assert.Empty(Journal.Lines);
    }

    [Fact]
    public void KillingATargetStopsEveryTweenOfItAndNoOther()
    {
        var t = World.Make(Scene, "o").Transform;
        var other = World.Make(Scene, "other").Transform;
        Tweens.LocalMoveX(t, 10f, 0.5f).OnComplete(() => Journal.Add("move"));
        Tweens.ScaleTo(t, new Vector3(2, 2, 2), 0.5f).OnComplete(() => Journal.Add("scale"));
        Tweens.LocalRotate(t, new Vector3(0, 90, 0), 0.5f).SetDelay(0.3f).OnComplete(() => Journal.Add("rotate"));
        // This tween belongs to the GameObject and not to its Transform. The two are different
        // targets, so it is not counted below and survives the kill.
        Tweens.Float(t.GameObject, 0, 1, 0.5f, _ => { }).OnComplete(() => Journal.Add("float of the object"));
        Tweens.LocalMoveX(other, 10f, 0.5f).OnComplete(() => Journal.Add("other move"));

        _host.RunFrames(10);
        var position = t.LocalPosition;
        // The rotation has a delay of 18 frames and has not begun by frame 10, yet it counts as a
        // tween of the target and must be killed with the others.
        Assert.Equal(3, Scene.tweens.CountFor(t));
        Assert.Equal(3, Tweens.Kill(t));
        // A second kill finds nothing left, so the number returned is that of tweens actually
        // stopped.
        Assert.Equal(0, Tweens.Kill(t));
        _host.RunFrames(60);

        Assert.Equal(position, t.LocalPosition);
        Assert.Equal(new[] { "float of the object", "other move" }, Journal.Lines);
    }

    [Fact]
    public void AHandleOutlivingItsTweenControlsNothingElse()
    {
        var o = World.Make(Scene, "o");
        var old = Tweens.Float(o, 0f, 1f, 0.1f, _ => { });
        _host.RunFrames(10); // done and recycled at the end of its frame
        Assert.False(old.IsActive);

        float value = float.NaN;
        var pooled = new List<TweenHandle>();
        // Starting this many tweens gives the recycled one ample opportunity to be in use again
        // when the old handle is called.
        for (int i = 0; i < 300; i++) pooled.Add(Tweens.Float(o, 0f, 10f, 0.5f, v => value = v).SetEase(Ease.Linear));
        // The old handle must recognise that its tween is gone. If one of these calls reached a
        // live tween, that tween would stop early, wait five seconds, loop without end or write
        // "stale", and the checks below would notice most of that.
        old.Kill();
        old.SetDelay(5f).SetLoops(-1).OnComplete(() => Journal.Add("stale"));
        _host.RunFrames(30);

        Assert.All(pooled, h => Assert.False(h.IsActive));
        Assert.Equal(10f, value);
        Assert.Empty(Journal.Lines);
    }

    /// <summary>
    /// 0.26 s is 15.6 frames, so each leg ends between two frames. The time left over has to pass
    /// to the tween that the completion callback starts, or the chain falls behind a little at each
    /// link.
    /// </summary>
    [Fact]
    public void ChainedCompletionsFollowOnWithoutDrift()
    {
        var t = World.Make(Scene, "o").Transform;
        var frames = new List<int>();
        Tweens.LocalMoveX(t, 1f, 0.26f).SetEase(Ease.Linear).OnComplete(() =>
        {
            frames.Add(Frame);
            // The end value must be in place before the callback runs, since the next tween takes
            // its start from there.
            Assert.Equal(1f, t.LocalPosition.X);
            Tweens.LocalMoveX(t, 2f, 0.26f).SetEase(Ease.Linear).OnComplete(() =>
            {
                frames.Add(Frame);
                Tweens.LocalMoveX(t, 3f, 0.26f).SetEase(Ease.Linear).OnComplete(() => frames.Add(Frame));
            });
        });

        _host.RunFrames(24);
        // 0.4 s in: the second leg started at 0.26 s, not at the frame that saw the first end.
        Assert.Equal(1f + (0.4f - 0.26f) / 0.26f, t.LocalPosition.X, 4);
        _host.RunFrames(60);

        // The legs end at 0.26, 0.52 and 0.78 s, that is after 15.6, 31.2 and 46.8 frames, seen on
        // frames 16, 32 and 47. If each leg began on the frame that saw the last one end, the
        // third would finish on frame 48.
        Assert.Equal(new[] { 16, 32, 47 }, frames);
        Assert.Equal(3f, t.LocalPosition.X);
    }

    /// <summary>
    /// The delay of 0.3 s ends on frame 18. Both callbacks and the completion run within that
    /// frame, in the order they were added, and none of them waits for a frame of its own.
    /// </summary>
    [Fact]
    public void ASequenceRunsItsCallbacksInOrderWhenItsDelayEnds()
    {
        var o = World.Make(Scene, "o");
        var sequence = Tweens.Sequence(o).SetDelay(0.3f)
            .AppendCallback(() => Journal.Add("first@" + Frame))
            .AppendCallback(() => Journal.Add("second@" + Frame))
            .OnComplete(() => Journal.Add("complete@" + Frame));
        // Even without a delay, the callback runs with the first frame and not while the sequence
        // is being built.
        Tweens.Sequence(o).AppendCallback(() => Journal.Add("undelayed@" + Frame));

        _host.RunFrames(17);
        Assert.Equal(new[] { "undelayed@1" }, Journal.Lines);
        Assert.True(sequence.IsActive);

        _host.RunFrames(20);
        Assert.Equal(new[] { "undelayed@1", "first@18", "second@18", "complete@18" }, Journal.Lines);
        Assert.False(sequence.IsActive);
    }

    /// <summary>
    /// The first callback destroys the object that owns the sequence, so neither the second
    /// callback nor the completion may run afterwards, although all three were due in the same
    /// frame.
    /// </summary>
    [Fact]
    public void ASequenceStopsWhenACallbackDestroysItsOwner()
    {
        var o = World.Make(Scene, "o");
        Tweens.Sequence(o).SetDelay(0.1f)
            .AppendCallback(() => Scene.Destroy(o))
            .AppendCallback(() => Journal.Add("after the owner died"))
            .OnComplete(() => Journal.Add("completed"));

        _host.RunFrames(20);

        Assert.Empty(Journal.Lines);
    }

    [Fact]
    public void AMaterialColourTweenGivesTheRendererItsOwnMaterial()
    {
        var red = new Color(1, 0, 0);
        var glow = new Color(0, 1, 0, 0.5f);
        var shared = new Material("bar", Color.White);
        var first = World.Make(Scene, "first").AddComponent<BoxRenderer>();
        var second = World.Make(Scene, "second").AddComponent<BoxRenderer>();
        // Both renderers begin with the same material, so a tween that wrote to it directly would
        // recolour the second one too.
        first.SharedMaterial = shared;
        second.SharedMaterial = shared;

        // Two tweens run at once on different colours of one renderer. Both have to land in the
        // same own material, or one result would be lost.
        Tweens.MaterialColor(first, Material.BASE_COLOR, red, 0.5f).SetEase(Ease.Linear);
        Tweens.MaterialColor(first, "_EmissionColor", glow, 0.5f).SetEase(Ease.Linear);
        _host.RunFrames(15);
        // Halfway from white to red, green and blue have fallen to 0.5.
        Assert.Equal(new Color(1, 0.5f, 0.5f), first.DrawColor);
        _host.RunFrames(15);

        Assert.NotSame(shared, first.SharedMaterial);
        Assert.Equal(red, first.DrawColor);
        Assert.Equal(glow, first.SharedMaterial!.GetColor("_EmissionColor"));
        Assert.Same(shared, second.SharedMaterial);
        Assert.Equal(Color.White, second.DrawColor);
        Assert.Equal(Color.White, shared.BaseColor);
        // The shared material had no such colour to begin with, and the tween must not add one to
        // it.
        Assert.False(shared.HasColor("_EmissionColor"));
    }

    /// <summary>
    /// Both swing counts must stay within the strength, fade towards the end and finish at the
    /// starting rotation.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(25)]
    public void ARotationShakeSwingsAndComesBackToItsStart(int vibrato)
    {
        var t = World.Make(Scene, "o").Transform;
        t.LocalEulerAngles = new Vector3(10, 20, 30);
        var start = t.LocalRotation;
        var strength = new Vector3(0, 0, 20);
        var handle = Tweens.ShakeRotation(t, 0.5f, strength, vibrato).OnComplete(() => Journal.Add("done@" + Frame));

        float widest = 0f, widestLate = 0f;
        for (int i = 1; i < 30; i++)
        {
            _host.RunFrame();
            float angle = AngleBetween(start, t.LocalRotation);
            // The strength of 20° is an upper limit for the swing, with 0.01° allowed for
            // rounding.
            Assert.True(angle <= 20.01f, $"swung {angle}° at frame {i}");
            widest = MathF.Max(widest, angle);
            // Frames 25 to 29 count as the late part, which has to stay below the widest swing of
            // the whole shake.
            if (i > 24) widestLate = MathF.Max(widestLate, angle);
        }
        // The 30th frame is run outside the loop because it is the end, where the rotation must be
        // back at its start and the completion recorded.
        _host.RunFrame();

        Assert.True(widest > 5f, $"widest swing {widest}°");
        Assert.True(widestLate < widest, "the shake fades out");
        Assert.True(AngleBetween(start, t.LocalRotation) < 1e-3f);
        Assert.Equal(new[] { "done@30" }, Journal.Lines);
        Assert.False(handle.IsActive);
    }

    [Fact]
    public void APositionShakeSwingsAboutItsCentreFirstTowardsItsSignFadesAndEndsOnTheCentre()
    {
        var o = World.Make(Scene, "o");
        var t = o.Transform;
        var centre = new Vector3(2f, 1f, 0f);
        // It starts from wherever the object stands, yet swings about the centre it is given.
        t.LocalPosition = new Vector3(2.5f, 1f, 0f);
        var handle = Tweens.ShakePosition(t, centre, 0.5f, new Vector3(-0.2f, 0f, 0f), 16).OnComplete(() => Journal.Add("done@" + Frame));

        var xs = new List<float>();
        for (int i = 1; i < 30; i++)
        {
            _host.RunFrame();
            var at = t.LocalPosition;
            // The strength is zero in y and z, so these two must match the centre exactly.
            Assert.Equal(centre.Y, at.Y);
            Assert.Equal(centre.Z, at.Z);
            // The object starts 0.5 away from the centre, yet must be within the strength of 0.2
            // from the first frame on. A shake about the starting point would fail here.
            Assert.InRange(at.X, centre.X - 0.2001f, centre.X + 0.2001f);
            xs.Add(at.X - centre.X);
        }
        _host.RunFrame();

        // The first swing goes the way the strength points, the next one back past the centre.
        int firstOff = xs.FindIndex(x => MathF.Abs(x) > 1e-4f);
        Assert.True(xs[firstOff] < 0f);
        Assert.Contains(xs, x => x > 0.01f);
        float early = 0f, late = 0f;
        for (int i = 0; i < xs.Count; i++)
        {
            // The index is one less than the frame, so the early part is frames 1 to 10 and the
            // late part frames 24 to 29.
            if (i < 10) early = MathF.Max(early, MathF.Abs(xs[i]));
            if (i > 22) late = MathF.Max(late, MathF.Abs(xs[i]));
        }
        Assert.True(late < early, "the shake fades out");
        Assert.Equal(centre, t.LocalPosition);
        Assert.Equal(new[] { "done@30" }, Journal.Lines);
        Assert.False(handle.IsActive);
    }

    /// <summary>
    /// Two hosts with the same seed differ only in the shake. If the shake took a number from the
    /// effect generator, the next number drawn would differ between them.
    /// </summary>
    [Fact]
    public void APositionShakeWithoutRandomnessDrawsNothingFromTheLooksGenerator()
    {
        using var quiet = new HeadlessHost(seed: 5);
        using var shaken = new HeadlessHost(seed: 5);
        quiet.Load(scene => World.Make(scene, "o"));
        GameObject? o = null;
        shaken.Load(scene => o = World.Make(scene, "o"));
        Tweens.ShakePosition(o!.Transform, Vector3.Zero, 0.3f, new Vector3(0.1f, 0f, 0f), 20);
        // Five frames are fewer than the 18 the shake lasts, so it is still running when the
        // generators are compared.
        quiet.RunFrames(5);
        shaken.RunFrames(5);
        Assert.Equal(quiet.Scene.effectRandom.Value(), shaken.Scene.effectRandom.Value());
    }

    static float AngleBetween(Quaternion a, Quaternion b)
    {
        // The dot product of two unit quaternions is the cosine of half the angle between them.
        // Its sign is dropped because a quaternion and its negation are the same rotation, and it
        // is capped at 1 because rounding just above that would make Acos return NaN.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    /// <summary>
    /// From 350° to 10° the short way is 20° through zero, so halfway is no turn at all. Blending
    /// the angles as numbers would pass through 180° instead.
    /// </summary>
    [Fact]
    public void ALocalRotationTweenTakesTheShortWayRound()
    {
        var t = World.Make(Scene, "o").Transform;
        t.LocalEulerAngles = new Vector3(0, 350, 0);
        Tweens.LocalRotate(t, new Vector3(0, 10, 0), 0.5f).SetEase(Ease.Linear);

        _host.RunFrames(15);
        Assert.True(AngleBetween(Quaternion.Identity, t.LocalRotation) < 0.01f, $"at {t.LocalEulerAngles}");
        _host.RunFrames(15);
        Assert.True(AngleBetween(Transform.FromEuler(new Vector3(0, 10, 0)), t.LocalRotation) < 1e-3f);
    }

    /// <summary>
    /// Each row starts one kind of tween, checks it halfway at frame 15 and then at its end on
    /// frame 30. The parent is shifted and scaled, so world and local values differ and a tween
    /// that confused them would miss.
    /// </summary>
    [Theory]
    [InlineData("LocalMoveY")]
    [InlineData("MoveX under a parent")]
    [InlineData("Move")]
    [InlineData("ScaleTo")]
    [InlineData("ColorFromTo")]
    [InlineData("FieldOfView")]
    [InlineData("FieldOfView from")]
    [InlineData("TextLabel colour")]
    public void EachKindOfTweenLandsExactlyOnItsTarget(string kind)
    {
        var parent = World.Make(Scene, "parent").Transform;
        parent.LocalPosition = new Vector3(1, 1, 1);
        parent.LocalScale = new Vector3(2, 2, 2);
        var t = World.Make(Scene, "o", parent).Transform;
        t.LocalPosition = new Vector3(0.5f, 0.25f, 0.125f);
        var camera = t.GameObject.AddComponent<Camera>();
        var text = t.GameObject.AddComponent<UIText>();
        var label = t.GameObject.AddComponent<TextLabel>();
        var teal = new Color(0, 0.5f, 0.5f, 0.25f);
        // landed and probe are functions rather than values, so they read the object when they are
        // called after the frames have run.
        Func<bool> landed;
        float midway = float.NaN;
        Func<float> probe;
        switch (kind)
        {
            case "LocalMoveY":
                Tweens.LocalMoveY(t, 3.3f, 0.5f).SetEase(Ease.Linear);
                landed = () => t.LocalPosition == new Vector3(0.5f, 3.3f, 0.125f);
                probe = () => t.LocalPosition.Y;
                midway = (0.25f + 3.3f) / 2;
                break;
            case "MoveX under a parent":
                Tweens.MoveX(t, -7f, 0.5f).SetEase(Ease.Linear);
                // World values go through the parent and back, which costs a little rounding,
                // hence the tolerance here and in Move. The start is 1 + 2 · (0.5, 0.25, 0.125) =
                // (2, 1.5, 1.25), and y and z have to stay there.
                landed = () => MathF.Abs(t.Position.X + 7f) < 1e-5f && MathF.Abs(t.Position.Y - 1.5f) < 1e-5f && MathF.Abs(t.Position.Z - 1.25f) < 1e-5f;
                probe = () => t.Position.X;
                midway = (2f - 7f) / 2;
                break;
            case "Move":
                Tweens.Move(t, new Vector3(5, 6, 7), 0.5f).SetEase(Ease.Linear);
                landed = () => Vector3.Distance(t.Position, new Vector3(5, 6, 7)) < 1e-5f;
                probe = () => t.Position.Z;
                midway = (1.25f + 7f) / 2;
                break;
            case "ScaleTo":
                Tweens.ScaleTo(t, new Vector3(3, 1, 0.5f), 0.5f).SetEase(Ease.Linear);
                landed = () => t.LocalScale == new Vector3(3, 1, 0.5f);
                probe = () => t.LocalScale.X;
                midway = 2f;
                break;
            case "ColorFromTo":
                Tweens.ColorFromTo(text, Color.Black, teal, 0.5f).SetEase(Ease.Linear);
                landed = () => text.color == teal;
                probe = () => text.color.a;
                // Black is opaque, so alpha goes from 1 to 0.25 and passes 0.625.
                midway = (1f + 0.25f) / 2;
                break;
            case "TextLabel colour":
                label.color = Color.White;
                Tweens.ColorTo(label, teal, 0.5f).SetEase(Ease.Linear);
                landed = () => label.color == teal;
                probe = () => label.color.r;
                midway = 0.5f;
                break;
            case "FieldOfView":
                Tweens.FieldOfView(camera, 40f, 0.5f).SetEase(Ease.Linear);
                landed = () => camera.fieldOfView == 40f;
                probe = () => camera.fieldOfView;
                // No start is given, so the tween begins at the camera's current field of view.
                // Being at 50 halfway to 40 means that it began at 60.
                midway = 50f;
                break;
            case "FieldOfView from":
                Tweens.FieldOfView(camera, 20f, 40f, 0.5f).SetEase(Ease.Linear);
                landed = () => camera.fieldOfView == 40f;
                probe = () => camera.fieldOfView;
                midway = 30f;
                break;
            default: throw new ArgumentException(kind);
        }

        _host.RunFrames(15);
        Assert.Equal(midway, probe(), 4);
        _host.RunFrames(15);
        Assert.True(landed(), kind);
        // A finished tween must also be gone from the scene's list by the end of its last frame.
        Assert.Equal(0, Scene.tweens.ActiveCount);
    }
}
