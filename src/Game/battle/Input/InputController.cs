using System.Numerics;
using Engine;

namespace Utilities;

/// <summary>
/// The screen reduced to one pointer, sampled once per frame from the engine's pointer: press and
/// release edges, the press position, the drag from it, per-update motion, unit directions and
/// screen-normalised forms. Positions are pixels with the origin at the bottom-left.
/// <para>
/// The engine's pointer behaves like a mouse button (on the desktop it is the left button), so it
/// is read the way a button is: down or just pressed takes the position and counts as down; just
/// released takes the position and counts as up; otherwise the position is kept.
/// </para>
/// </summary>
public sealed class InputController
{
    private static readonly Vector3 DefaultNormalizedInputPosition = new(0.5f, 0.5f, 0.5f);

    private bool PrevIsDown;
    private bool PrevIsUp;
    private bool _isUpdateOnce;

    public bool IsPressed { get; private set; }

    public bool IsDown { get; private set; }

    /// <summary>Down, and not pressed in this update.</summary>
    public bool IsMove { get; private set; }

    public bool IsReleased { get; private set; }

    public bool IsUp { get; private set; }

    public Vector3 PressedPosition { get; private set; }

    public Vector3 BeforeInputPosition { get; private set; }

    public Vector3 InputPosition { get; private set; }

    public Vector3 DeltaInputPosition { get; private set; }

    public Vector3 DeltaInputPositionNormalizedScreen { get; private set; }

    public Vector3 NormalizedInputPosition { get; private set; } = DefaultNormalizedInputPosition;

    /// <summary>−1…1 around the screen centre.</summary>
    public Vector3 NormalizedCentroidInputPosition { get; private set; }

    public Vector3 DiffPressedInputPosition { get; private set; }

    public Vector3 DiffPressedInputPositionNormalizedScreen { get; private set; }

    public Vector3 Direction { get; private set; }

    /// <summary>Keeps its last value while not dragging.</summary>
    public Vector3 DeltaDirection { get; private set; }

    public float InputForwardAxis { get; private set; }

    public float InputRightAxis { get; private set; }

    public void ManualUpdate() => UpdateInput(World.Current);

    public void ManualFixedUpdate() => UpdateInput(World.Current);

    private void UpdateInput(World world)
    {
        var rememberedPosition = InputPosition;
        var width = (float)world.Screen.Width;
        var height = (float)world.Screen.Height;
        SamplePointer(world.Pointer, width, height);

        IsPressed = IsDown && !PrevIsDown;
        IsReleased = _isUpdateOnce && IsUp && !PrevIsUp;
        IsMove = IsDown && !IsPressed;
        PrevIsDown = IsDown;
        PrevIsUp = IsUp;
        _isUpdateOnce = true;

        var isDragging = IsDown && !IsPressed;
        if (isDragging)
        {
            BeforeInputPosition = rememberedPosition;
            DeltaInputPosition = InputPosition - rememberedPosition;
        }
        else
        {
            DeltaInputPosition = Vector3.Zero;
            if (IsPressed)
            {
                PressedPosition = InputPosition;
            }
        }

        if (isDragging)
        {
            DiffPressedInputPosition = InputPosition - PressedPosition;
            Direction = DiffPressedInputPosition.Normalized();
            DeltaDirection = DeltaInputPosition.Normalized();
            InputForwardAxis = Direction.Y >= 0f ? 1f : -1f;
            InputRightAxis = Direction.X >= 0f ? 1f : -1f;
        }
        else
        {
            DiffPressedInputPosition = Vector3.Zero;
            Direction = Vector3.Zero;
            InputForwardAxis = 0f;
            InputRightAxis = 0f;
        }

        DeltaInputPositionNormalizedScreen = new Vector3(DeltaInputPosition.X / width, DeltaInputPosition.Y / height, 0f);
        DiffPressedInputPositionNormalizedScreen = new Vector3(DiffPressedInputPosition.X / width, DiffPressedInputPosition.Y / height, 0f);
    }

    private void SamplePointer(PointerInput pointer, float width, float height)
    {
        IsDown = false;
        IsUp = true;
        if (pointer.IsDown)
        {
            IsDown = true;
            IsUp = false;
            TakePosition(pointer.Position, width, height);
        }
        else if (pointer.WentUp)
        {
            TakePosition(pointer.Position, width, height);
        }
    }

    private void TakePosition(Vector2 position, float width, float height)
    {
        var p = new Vector3(position, 0f);
        InputPosition = p;
        NormalizedInputPosition = new Vector3(p.X / width, p.Y / height, p.Z);
        NormalizedCentroidInputPosition = new Vector3((p.X / width * 2f) - 1f, (p.Y / height * 2f) - 1f, p.Z);
    }
}
