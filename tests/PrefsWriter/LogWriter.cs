using System.Globalization;
using CityPatrol.Engine;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Diagnostics;

namespace CityPatrol.PrefsWriter;

/// <summary>Writes log lines in lockstep with the test until it is killed; see Program.cs.</summary>
internal static class LogWriter
{
    public static int Run(string directory, bool holdFirstFrame = false)
    {
        var log = new Log();
        log.AddSink(new FileLogSink(directory));
        var runtime = new GameRuntime(log);
        runtime.Scenes.Register("Writer", ctx => ctx.Create("Writer").AddComponent<LineWriter>().Hold = holdFirstFrame);
        runtime.Scenes.Load("Writer");
        runtime.RunFrame(1f / 60f);
        if (holdFirstFrame)
        {
            // As the game's start-up does: a line outside any frame, then a long frame (this one never ends).
            log.Info("writer starting");
            runtime.RunFrame(1f / 60f);
        }

        var writer = runtime.FindObjectOfType<LineWriter>()!;
        for (var n = 0; n < 100_000 && Console.In.ReadLine() is not null; n++)
        {
            writer.Next = n;
            runtime.RunFrame(1f / 60f);
            Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
            log.Warning("warning line " + n.ToString(CultureInfo.InvariantCulture));
            Console.Out.WriteLine("w" + n.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }

        return 0;
    }

    private sealed class LineWriter : Component
    {
        public int Next { get; set; } = -1;

        /// <summary>Set: the first frame that runs the scene writes "frame line 0", prints "h0" and never ends (the test
        /// kills it there).</summary>
        public bool Hold { get; set; }

        protected override void Update()
        {
            if (Hold)
            {
                Log.Info("frame line 0");
                Console.Out.WriteLine("h0");
                Console.Out.Flush();
                while (true)
                {
                    Thread.Sleep(1000);
                }
            }

            if (Next >= 0)
            {
                Log.Info("frame line " + Next.ToString(CultureInfo.InvariantCulture));
                Next = -1;
            }
        }
    }
}
