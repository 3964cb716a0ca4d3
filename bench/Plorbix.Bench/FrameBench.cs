using System.Collections;
using BenchmarkDotNet.Attributes;

namespace Plorbix.Bench;

/// <summary>
/// One headless frame of a busy scene: 250 blocks (an image with a text on it, so 500 objects),
/// 100 tweens looping forever, 250 subscribers to a value that changes every frame, an interval
/// and a routine on game time. The pointer rests on a block, as a player's would between moves.
/// Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    const int Blocks = 250;
    HeadlessHost host = null!;

    /// <summary>Moves a shared value every frame, as a score display would see it.</summary>
    sealed class Ticker : Component, IUpdatable
    {
        public readonly ReactiveProperty<int> score = new(0);
        public int intervalTicks, routineSteps;

        protected internal override void Start()
        {
            Observable.Interval(TimeSpan.FromSeconds(0.1)).BindTo(this, static (_, t) => t.intervalTicks++);
            StartCoroutine(CrtMain());
        }

        public void Update() => score.Value++;

        IEnumerator CrtMain()
        {
            while (true)
            {
                yield return Wait.Seconds(0.1);
                routineSteps++;
            }
        }
    }

    /// <summary>Follows the score for its block, as each cell's view would follow its model.</summary>
    sealed class BlockView : Component
    {
        public Ticker ticker = null!;
        public int seen;

        protected internal override void Start() =>
            ticker.score.BindTo(this, static (v, b) => b.seen = v);
    }

    [GlobalSetup]
    public void Setup()
    {
        SceneManager.Register("Bench", _ =>
        {
            var canvas = Kit.Canvas("Canvas", Theme.Background);
            var ticker = new GameObject("Ticker", canvas).AddComponent<Ticker>();
            var board = Kit.Node(canvas, "Board", new Vector2(1000, 1600));
            for (int i = 0; i < Blocks; i++)
            {
                var pos = new Vector2(-450 + i % 10 * 100, -750 + i / 10 * 60);
                var img = Kit.Panel(board, "Block" + i, new Vector2(90, 50), pos, Theme.Accent, 12);
                Kit.Text(img.gameObject, "Num" + i, (i % 20 + 1).ToString(), Theme.SmallSize, Theme.TextLight, default, new Vector2(90, 50));
                img.gameObject.AddComponent(new BlockView { ticker = ticker });
            }
        });
        host = new HeadlessHost(seed: 1);
        host.Boot("Bench");
        var board = host.Get("Board");
        for (int i = 0; i < 100; i++)
        {
            var block = board.Children[i];
            switch (i % 3)
            {
                case 0: block.rect.ScaleTo(1.1f, 0.4f).Loops(-1, LoopType.Yoyo).Ease(Ease.InOutSine); break;
                case 1: block.GetComponent<Image>()!.FadeTo(0.5f, 0.7f).Loops(-1, LoopType.Yoyo); break;
                default: block.rect.MoveLocal(block.rect.localPosition + new Vector3(0, 10, 0), 0.5f).Loops(-1, LoopType.Yoyo); break;
            }
        }
        host.MoveTo(board.Children[150].rect.WorldCenter);
        // Past the first frames, where lists grow to their working size.
        host.Frames(120);
    }

    [Benchmark(Baseline = true)]
    public void Frame() => host.Frame();

    bool flip;

    /// <summary>The same frame with the mouse moving over empty canvas: every frame hit-tests the whole tree.</summary>
    [Benchmark]
    public void FrameWithPointerMoving()
    {
        flip = !flip;
        host.MoveTo(new Vector2(flip ? 20 : 21, 1900));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Proof that the scene stayed busy to the end: every tween still running, the interval and the
        // routine still ticking, every view still following the score.
        var t = host.FindComponent<Ticker>()!;
        var views = new List<BlockView>();
        host.Get("Board").GetComponentsInChildren(views);
        Console.WriteLine($"// frames {Time.frameCount}, tweens {Tweens.Count}, components {EngineLoop.LiveComponents}, " +
            $"interval ticks {t.intervalTicks}, routine steps {t.routineSteps}, views behind the score {views.Count(v => v.seen != t.score.Value)}");
        host.Dispose();
    }
}
