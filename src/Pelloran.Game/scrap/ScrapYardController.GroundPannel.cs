using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Scrap;

public sealed partial class ScrapYardController
{
    /// <summary>
    /// A yard's ground: the finished floor and up to nine rows of panels that fly in, row after row, when the
    /// yard's block unlocks. Outside the reveal only the floor shows, or nothing while the yard is locked.
    /// </summary>
    public sealed class GroundPannel
    {
        /// <summary>Seconds between the starts of two rows.</summary>
        public const float RowDelay = 0.1f;

        /// <summary>Seconds each panel takes to settle.</summary>
        public const float PanelTime = 0.25f;

        // Set by the content when it builds the yard.
        internal GameObject? _ground;
        internal GameObject?[]? _panelArray01;
        internal GameObject?[]? _panelArray02;
        internal GameObject?[]? _panelArray03;
        internal GameObject?[]? _panelArray04;
        internal GameObject?[]? _panelArray05;
        internal GameObject?[]? _panelArray06;
        internal GameObject?[]? _panelArray07;
        internal GameObject?[]? _panelArray08;
        internal GameObject?[]? _panelArray09;

        public GameObject? Ground => _ground;

        /// <summary>The nine rows in order; a missing row is null.</summary>
        public GameObject?[]?[] GetAllPanels() => new[]
        {
            _panelArray01, _panelArray02, _panelArray03, _panelArray04, _panelArray05,
            _panelArray06, _panelArray07, _panelArray08, _panelArray09,
        };

        /// <summary>Sets row <paramref name="index"/> (0 for row 01).</summary>
        internal void SetRow(int index, GameObject?[]? panels)
        {
            switch (index)
            {
                case 0: _panelArray01 = panels; break;
                case 1: _panelArray02 = panels; break;
                case 2: _panelArray03 = panels; break;
                case 3: _panelArray04 = panels; break;
                case 4: _panelArray05 = panels; break;
                case 5: _panelArray06 = panels; break;
                case 6: _panelArray07 = panels; break;
                case 7: _panelArray08 = panels; break;
                case 8: _panelArray09 = panels; break;
                default: throw new ArgumentOutOfRangeException(nameof(index), index, "rows are 0 to 8");
            }
        }

        public void Hide()
        {
            _ground?.SetActive(false);
            foreach (var row in GetAllPanels()) HidePanel(row);
        }

        public void Show()
        {
            _ground?.SetActive(true);
            foreach (var row in GetAllPanels()) HidePanel(row);
        }

        public static void HidePanel(GameObject?[]? panels)
        {
            if (panels is null) return;
            foreach (var p in panels) p?.SetActive(false);
        }

        /// <summary>Plays the reveal; completes when it has ended. Cancelled, it never completes and the floor is not shown.</summary>
        public Task OpenPanel(CancellationToken token)
        {
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            RevealAsync(done, token).Forget();
            return done.Task;
        }

        private async Task RevealAsync(TaskCompletionSource done, CancellationToken token)
        {
            await BuildReveal().ToTask(token);
            Show();
            done.TrySetResult();
        }

        private Sequence BuildReveal()
        {
            var sequence = Tween.Sequence();
            var delay = 0f;
            foreach (var row in GetAllPanels())
            {
                HidePanel(row);
                sequence.Join(CreatePanelAnimation(row, delay));
                delay += RowDelay;
            }
            return sequence.Play();
        }

        /// <summary>One row's reveal, starting <paramref name="delay"/> seconds after it is played.</summary>
        public static Sequence CreatePanelAnimation(GameObject?[]? panels, float delay)
        {
            var sequence = Tween.Sequence();
            // An empty row adds no time, like a missing one.
            if (panels is null || panels.Length == 0) return sequence;
            foreach (var panel in panels)
            {
                if (panel is null) continue;
                var t = panel.Transform;
                var y0 = t.LocalPosition.Y;
                t.LocalPosition = t.LocalPosition with { Y = 0.2f };
                sequence.Join(t.TweenLocalMoveY(y0, PanelTime));
                var e = t.LocalEulerAngles;
                if (e.Y > 0f)
                {
                    t.LocalEulerAngles = new Vector3(25f, e.Y, 25f);
                    sequence.Join(t.TweenLocalRotate(e, PanelTime, RotateMode.Shortest));
                }
                else
                {
                    t.LocalEulerAngles = new Vector3(-25f, 0f, 25f);
                    sequence.Join(t.TweenLocalRotate(Vector3.Zero, PanelTime, RotateMode.Shortest));
                }
                panel.SetActive(true);
            }
            if (delay > 0f) sequence.SetDelay(delay);
            return sequence;
        }
    }
}
