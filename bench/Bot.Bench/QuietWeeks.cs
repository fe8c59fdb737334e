using Engine;
using Game;
using Game.Tests;
using Game.Tests.Bot;

namespace Game.Bench;

/// <summary>Counts the player's inputs (taps and keys) in quiet weeks: weeks in which the player only moves on
/// (no project taken, nobody hired) and no monthly report, goal screen, event or rescue comes up. The player goes
/// the shortest way the screen offers: a tap on a marked square when there is one, else one arrow per square.</summary>
public static class QuietWeeks
{
    public static void Run(int games, bool autoAdvance)
    {
        int quietWeeks = 0, quietInputs = 0, allWeeks = 0, allInputs = 0;
        using var h = new GameHarness(seed: 11);
        for (int g = 0; g < games; g++)
        {
            var counter = new Counter();
            var policy = new QuietPolicy();
            SetAutoAdvance(autoAdvance);
            new GameBot(h, policy, 500 + g) { AfterAction = counter.After }.PlayGame();
            counter.Close();
            quietWeeks += counter.QuietWeeks; quietInputs += counter.QuietInputs;
            allWeeks += counter.Weeks; allInputs += counter.Inputs;
        }
        Console.WriteLine($"auto-advance {(autoAdvance ? "on" : "off")}: {quietWeeks} quiet weeks, {quietInputs / (double)Math.Max(1, quietWeeks):F2} inputs per quiet week; " +
                          $"all {allWeeks} weeks: {allInputs / (double)Math.Max(1, allWeeks):F2} inputs per week");
    }

    /// <summary>The settings' automatic messages, where the game has them.</summary>
    private static void SetAutoAdvance(bool on) => PlayerSettings.Change(s => s.autoAdvance = on);

    private sealed class Counter
    {
        public int Weeks, Inputs, QuietWeeks, QuietInputs;
        private int weekInputs;
        private bool quiet = true, started;
        private string lastState = "";

        private static readonly HashSet<string> loud =
        [
            SceneBuilders.SMonthlyReport, SceneBuilders.SQuarterReport, SceneBuilders.SRegularEvent, SceneBuilders.SRandomEvent,
            SceneBuilders.SRevival, SceneBuilders.SInitialCharacter, SceneBuilders.SMenu, SceneBuilders.SMapMode,
        ];

        public void After(BotView view, BotAction action)
        {
            var state = view.State;
            if (state != lastState)
            {
                if (state == SceneBuilders.SSlot && lastState != SceneBuilders.SSlot) Close();
                if (loud.Contains(state) || state.StartsWith(SceneBuilders.SQuarterReport, StringComparison.Ordinal)) quiet = false;
                lastState = state;
            }
            if (action is BotAction.Tap t)
            {
                weekInputs++;
                if (Environment.GetEnvironmentVariable("QUIET_DEBUG") != null) Console.Error.Write(t.Target.Name + "@" + state + " ");
            }
        }

        public void Close()
        {
            if (Environment.GetEnvironmentVariable("QUIET_DEBUG") != null) Console.Error.WriteLine(quiet ? " [quiet]" : " [loud]");
            if (started)
            {
                Weeks++; Inputs += weekInputs;
                if (quiet) { QuietWeeks++; QuietInputs += weekInputs; }
            }
            started = true; quiet = true; weekInputs = 0;
        }
    }

    /// <summary>Moves on with as few inputs as the screen allows; takes nothing, hires nobody.</summary>
    private sealed class QuietPolicy : RandomPolicy
    {
        public override BotAction Choose(BotView view, Random rng)
        {
            if (view.IsFading) return new BotAction.Wait(1);
            if (view.IsTitle) return TapOrWait(view, "StartButton");
            if (Tap(view, "ToTitleButton") is { } end) return end;
            // A reader lets a message finish before tapping on, and leaves alone what moves on by itself.
            if (view.Scene.FindComponents<TextReveal>().Any(r => r.IsPlaying)) return new BotAction.Wait(1);
            if (PlayerSettings.Current.autoAdvance && SceneBuilders.AutoAdvanceStates.Contains(view.State)) return new BotAction.Wait(1);
            if (Tap(view, "InitialStartButton") is { } start) return start;
            if (Tap(view, "LeaveTownButton") is { } town) return town;
            if (Tap(view, "LeaveEmployButton") is { } employ) return employ;
            foreach (var name in GoOn)
                if (Tap(view, name) is { } go) return go;
            if (Tap(view, "ArriveButton") is { } arrive) return arrive;
            // A marked square the count can end on: one tap walks there.
            var marks = view.AllTappableStartingWith("ReachMark");
            if (marks.Count > 0) return TapOne(view, marks[rng.Next(marks.Count)]);
            int undo = view.Controller?.UndoDirection ?? 0;
            var cursors = Enumerable.Range(0, 4).Where(i => i + 1 != undo).Select(i => view.Tappable("Cursol" + i)).OfType<SceneObject>().ToList();
            if (cursors.Count > 0) return TapOne(view, cursors[rng.Next(cursors.Count)]);
            return new BotAction.Wait(1);
        }
    }
}
