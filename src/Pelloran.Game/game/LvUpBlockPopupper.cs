/*
 * Runs the level-up show from two pools that the enabled component publishes through run-local
 * statics. Pop starts PopAsync without waiting: it books a 3D block, moves it, converts its end
 * position to a HUD point, swaps it for a pooled picture, flies that to the counter and then calls
 * UpdateUI. Shows can overlap, since each books slots of its own and a pool grows when all are
 * taken. Each GetBlock must be matched by a Release with the same index, or that slot stays
 * booked.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Player;

/// <summary>
/// The level-up show: a block hops out of the unlocked block, turns into a HUD picture that flies into the
/// level counter, and only then does the level number change. Blocks of both kinds are pooled.
/// </summary>
public sealed class LvUpBlockPopupper : Behaviour
{
    internal Block3D _block3D = new();
    internal Block2D _block2D = new();

    private static readonly RunLocal<Block3D?> s_block3DPool = new("LvUpBlockPopupper.Block3DPool");

    public static Block3D? Block3DPool { get => s_block3DPool.Value; private set => s_block3DPool.Value = value; }

    private static readonly RunLocal<Block2D?> s_block2DPool = new("LvUpBlockPopupper.Block2DPool");
    public static Block2D? Block2DPool { get => s_block2DPool.Value; private set => s_block2DPool.Value = value; }

    protected override void Awake()
    {
        _block3D.Hide();
        _block2D.Hide();
        _block3D.Init();
        _block2D.Init();
    }

    protected override void OnEnable()
    {
        Block3DPool = _block3D;
        Block2DPool = _block2D;
    }

    protected override void OnDisable()
    {
        // Clears the static only while it still holds this component's pool, so a pool published
        // since by another popupper stays in place.
        if (Block3DPool == _block3D) Block3DPool = null;
        if (Block2DPool == _block2D) Block2DPool = null;
    }

    /// <summary>Starts the show for a block at a world position and returns at once.</summary>
    public static void Pop(Vector3 blockWorldPosition) => PopAsync(blockWorldPosition).Forget();

    public static async Task PopAsync(Vector3 p)
    {
        // With either pool unpublished the show is skipped, UpdateUI included. The locals keep
        // both pools for the whole show, so blocks go back where they came from even if the
        // statics are cleared during an await.
        if (Block3DPool is not { } pool3D || Block2DPool is not { } pool2D) return;
        var (block, index3D) = pool3D.GetBlock();
        // taken3D and index2D record what this show still holds, for the finally block. They are
        // reset right after a normal release, because another show may book the freed slot during
        // a later await and a second release would take it away.
        var taken3D = true;
        var index2D = -1;
        try
        {
            // The given height is ignored: a block at (10, 0, 4) starts at (10, 3, 4) and lands at
            // (11, 5, 2.5).
            block.Transform.Position = new Vector3(p.X, 3, p.Z);
            await block.Transform.TweenJump(new Vector3(p.X + 1, 5, p.Z - 1.5f), 5, 2, 1f).SetEase(Ease.Linear).SetLink(block);
            await GameTask.DelayMilliseconds(500);
            // The HUD or the camera can be gone by now; the blocks are released all the same.
            if (PlayerCamera.Main is not { } main || PlayerUI.PlayerLv is not { } lv) return;
            var screen = main.WorldToScreenPoint(block.Transform.Position);
            RectTransform.ScreenPointToLocalPointInRectangle(pool2D.Parent!, new Vector2(screen.X, screen.Y), out var local);
            // Released only after the screen point was read, since Release moves the block back to
            // its parent's origin.
            pool3D.Release(index3D);
            taken3D = false;
            var (image, i2) = pool2D.GetBlock();
            index2D = i2;
            image.Transform.LocalPosition = new Vector3(local, 0);
            // Without an icon the picture flies to the counter's own position.
            var target = lv.Icon is { } icon ? icon.Transform.Position : lv.Transform.Position;
            await image.Transform.TweenMove(target, 0.5f).SetLink(image.GameObject);
            pool2D.Release(index2D);
            index2D = -1;
            lv.UpdateUI();
        }
        finally
        {
            // Reached on the early return and on an exception too, so an interrupted show still
            // gives its slots back.
            if (taken3D) pool3D.Release(index3D);
            if (index2D >= 0) pool2D.Release(index2D);
        }
    }

    /// <summary>The pool of 3D blocks in the world.</summary>
    public sealed class Block3D
    {
        internal Transform? _parent;
        internal GameObject[] _blocks = Array.Empty<GameObject>();

        public List<GameObject> Blocks { get; } = new();
        /// <summary>
        /// Runs parallel to Blocks: Books[i] is true while Blocks[i] is handed out, so both lists
        /// must grow together.
        /// </summary>
        public List<bool> Books { get; } = new();

        public void Init()
        {
            Blocks.Clear();
            Books.Clear();
            foreach (var b in _blocks) { Blocks.Add(b); Books.Add(false); }
        }

        public void Hide()
        {
            foreach (var b in _blocks) if (b.ActiveSelf) b.SetActive(false);
        }

        public (GameObject Block, int Index) GetBlock()
        {
            // Takes the first free slot: Books of true, false, true gives 1. If all three are
            // booked, IndexOf gives -1, AddBlock appends a fourth and the index is 3.
            var i = Books.IndexOf(false);
            if (i < 0) { AddBlock(); i = Blocks.Count - 1; }
            Books[i] = true;
            Blocks[i].SetActive(true);
            return (Blocks[i], i);
        }

        public void Release(int index)
        {
            if (index < 0 || index >= Blocks.Count) return;
            var b = Blocks[index];
            // A block can be destroyed while a show holds it, so its object is touched only while
            // alive.
            if (b.IsAlive())
            {
                b.SetActive(false);
                b.Transform.LocalPosition = Vector3.Zero;
            }
            Books[index] = false;
        }

        /// <summary>
        /// Needs at least one authored block, as the first is the template. The template may itself
        /// be in a show when the pool grows, so position and active state are set afresh instead of
        /// being kept from it.
        /// </summary>
        public void AddBlock()
        {
            var first = _blocks[0];
            var copy = EngineObject.Instantiate(first, _parent);
            copy.Name = first.Name;
            copy.Transform.Position = Vector3.Zero;
            copy.Transform.LocalScale = first.Transform.LocalScale;
            copy.Transform.LocalRotation = first.Transform.LocalRotation;
            copy.SetActive(false);
            Blocks.Add(copy);
            Books.Add(false);
        }
    }

    /// <summary>The pool of block pictures on the HUD.</summary>
    public sealed class Block2D
    {
        internal RectTransform? _parent;
        internal Image[] _blocks = Array.Empty<Image>();

        /// <summary>
        /// Also the rectangle in which PopAsync works out the picture's local start position.
        /// </summary>
        public RectTransform? Parent => _parent;
        public List<Image> Blocks { get; } = new();
        public List<bool> Books { get; } = new();

        public void Init()
        {
            Blocks.Clear();
            Books.Clear();
            foreach (var b in _blocks) { Blocks.Add(b); Books.Add(false); }
        }

        public void Hide()
        {
            foreach (var b in _blocks) if (b.GameObject.ActiveSelf) b.GameObject.SetActive(false);
        }

        /// <summary>
        /// Books slots as the 3D pool does, and the caller must hand the index back to Release.
        /// </summary>
        public (Image Block, int Index) GetBlock()
        {
            var i = Books.IndexOf(false);
            if (i < 0) { AddBlock(); i = Blocks.Count - 1; }
            Books[i] = true;
            Blocks[i].GameObject.SetActive(true);
            return (Blocks[i], i);
        }

        public void Release(int index)
        {
            if (index < 0 || index >= Blocks.Count) return;
            var b = Blocks[index];
            if (b.IsAlive())
            {
                b.GameObject.SetActive(false);
                b.Rect.AnchoredPosition = Vector2.Zero;
            }
            Books[index] = false;
        }

        /// <summary>
        /// Like the 3D pool, this needs a first authored picture to copy; the copy joins inactive
        /// and unbooked, and GetBlock then books and shows it.
        /// </summary>
        public void AddBlock()
        {
            var first = _blocks[0];
            var copy = EngineObject.Instantiate(first, _parent?.Transform);
            copy.GameObject.Name = first.GameObject.Name;
            copy.Rect.AnchoredPosition = Vector2.Zero;
            copy.Transform.LocalScale = first.Transform.LocalScale;
            copy.Transform.LocalRotation = first.Transform.LocalRotation;
            copy.GameObject.SetActive(false);
            Blocks.Add(copy);
            Books.Add(false);
        }
    }
}
