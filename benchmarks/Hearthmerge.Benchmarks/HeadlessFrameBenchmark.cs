/*
 * Builds a fixed tree of groups, rows and cells on a headless host and times one frame of it.
 * Setup checks the node count, starts endless tweens on some of the images and runs Frame until
 * start-up work is over. Frame, which is also the benchmark, moves the pointer and then runs the
 * host. The frame counter is carried from call to call, so the pointer's path continues through
 * the whole run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Benchmarks;

/// <summary>
/// One whole frame of the engine without a GPU: 2,000 nodes (half of them images that take the pointer),
/// 200 tweens that never finish, and a pointer sweeping across them so every frame hit-tests and
/// moves hover between nodes. What it measures is the engine's own cost per frame.
/// </summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmark
{
    private const int Groups = 20;
    private const int RowsPerGroup = 9;
    private const int CellsPerRow = 10;
    private const int Tweened = 200;

    private HeadlessBackend _backend = null!;
    private EngineHost _host = null!;
    private int _frame;

    public int NodeCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _backend = new HeadlessBackend();
        _host = new EngineHost(_backend);
        var images = new List<Image>();

        for (int g = 0; g < Groups; g++)
        {
            var group = _host.Root.Add(new Node($"Group{g}"));
            // Anchors are fractions of the parent: group 5 of 20 covers 0.25 to 0.30 of the
            // height. Rows and cells divide their parents the same way.
            group.AnchorMin = new Vector2(0, g / (float)Groups);
            group.AnchorMax = new Vector2(1, (g + 1) / (float)Groups);
            group.Size = Vector2.Zero;
            for (int r = 0; r < RowsPerGroup; r++)
            {
                var row = group.Add(new Node($"Row{r}"));
                row.AnchorMin = new Vector2(0, r / (float)RowsPerGroup);
                row.AnchorMax = new Vector2(1, (r + 1) / (float)RowsPerGroup);
                row.Size = Vector2.Zero;
                for (int c = 0; c < CellsPerRow; c++)
                {
                    // Even columns become images, five in each row and 900 in all. The largest
                    // colour factors give 228, 224 and 200, so the byte casts do not wrap.
                    Node cell = c % 2 == 0
                        ? new Image($"Cell{c}") { Color = new Color((byte)(g * 12), (byte)(r * 28), (byte)(c * 25)), RaycastTarget = true }
                        : new Node($"Cell{c}");
                    cell.AnchorMin = new Vector2(c / (float)CellsPerRow, 0);
                    cell.AnchorMax = new Vector2((c + 1) / (float)CellsPerRow, 1);
                    cell.Size = new Vector2(-4, -4);
                    row.AddChild(cell);
                    if (cell is Image image) images.Add(image);
                }
            }
        }
        NodeCount = _host.Root.DescendantsOfType<Node>().Count();
        // 20 groups + 180 rows + 1,800 cells = 2,000; any other total would make results
        // incomparable, so setup fails.
        if (NodeCount != Groups + Groups * RowsPerGroup + Groups * RowsPerGroup * CellsPerRow)
            throw new InvalidOperationException($"Built {NodeCount} nodes.");

        // 900 images / 200 tweens = 4, so every fourth image moves and the last index used is 796.
        int step = images.Count / Tweened;
        for (int i = 0; i < Tweened; i++)
        {
            var image = images[i * step];
            // Durations run from 0.5 to 1.1 seconds in seven steps, so the tweens do not all turn
            // round in the same frame.
            image.MoveTo(new Vector2(12, 6), 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
        }

        // Settle start-up work (first updates, tween starts) so the benchmark sees steady frames.
        for (int i = 0; i < 120; i++) Frame();
        if (_host.Tweens.Count < Tweened) throw new InvalidOperationException($"Only {_host.Tweens.Count} tweens run.");
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        var window = _backend.Window.Size;
        float t = _frame * 0.013f;
        // The sine swings 0.45 around the middle, keeping the pointer between 5% and 95% of the
        // window. The factor 1.7 gives x a different period from y, so the path crosses many cells
        // instead of following one line.
        var pointer = new Vector2(
            window.X * (0.5f + 0.45f * MathF.Sin(t * 1.7f)),
            window.Y * (0.5f + 0.45f * MathF.Sin(t)));
        // Moved before the frame runs, so that this frame handles the new position.
        _backend.Input.MoveTo(pointer);
        _host.RunFrame(1f / 60f);
    }
}
