using Lockbox.Game.Core;

namespace Lockbox.Game.Player;

/// <summary>
/// The first-person player on the body object (with a character controller and an animator; the main camera is a
/// descendant). Each frame it eases the camera's zoom, moves the body and turns the body (yaw) and the camera
/// (pitch): by touch (on-screen stick and drags on the right half) while a finger is on the screen, otherwise by
/// keyboard and mouse (look while the right button is held) and gamepad.
/// </summary>
[Description("The first-person player on the body object (with a character controller and an animator; the main camera is a descendant). Each frame it eases the camera's zoom, moves the body and turns the body (yaw) and the camera (pitch): by touch (on-screen stick and drags on the right half) while a finger is on the screen, otherwise by keyboard and mouse (look while the right button is held) and gamepad.")]
public class PlayerController : Component, IUpdate
{
    public const int PoseLayer = 2;
    public const string PoseIdle = "Idl";
    public const string PoseDown = "PlayerAni_Down";
    public const string PoseUp = "PlayerAni_Up";
    public const string DeadState = "PlayerAni_Dead";

    /// <summary>Field of view while zoomed in stops once it is no longer above this.</summary>
    public const float ZoomedFieldOfView = 35f;
    public const float NormalFieldOfView = 60f;
    /// <summary>Zoom change per frame, in degrees (per frame, not per second).</summary>
    public const float ZoomStep = 2f;

    /// <summary>Highest y component of the body's rotation while a sync object is set.</summary>
    public const float SyncYawLimit = 0.7f;

    public const int RightMouseButton = 1;

    [Description("Downward acceleration on the player, in metres per second per second.")]
    public float gravity;
    [Description("Walking speed.")]
    public float moveSpeed = 10f;
    [Description("How fast sideways mouse movement turns the view.")]
    public float sensitivityMouseX = 5f;
    [Description("How fast up-and-down mouse movement turns the view.")]
    public float sensitivityMouseY = 5f;
    [Description("How fast sideways finger travel turns the view.")]
    public float sensitivityTouchX = 0.2f;
    [Description("How fast up-and-down finger travel turns the view.")]
    public float sensitivityTouchY = 0.2f;

    /// <summary>Degrees per second that a full push of the look stick (or a held look key) turns the view.</summary>
    [Description("Degrees per second that a full push of the look stick (or a held look key) turns the view.")]
    public float stickTurnSpeed = PlayerSettings.StickBase;

    /// <summary>
    /// Degrees one tap of a look key turns at the base look speed (the stick speed setting scales it). A tap turns
    /// exactly this, however long the frame; a key held past <see cref="lookKeyHoldDelay"/> turns on at the stick's
    /// speed times the key's reading, and stops when it is let go.
    /// </summary>
    [Description("Degrees one tap of a look key turns at the base look speed (the stick speed setting scales it). A tap turns exactly this, however long the frame; a key held past lookKeyHoldDelay turns on at the stick's speed times the key's reading, and stops when it is let go.")]
    public float lookKeyStep = 1.5f;

    /// <summary>Seconds a look key is held before it turns continuously.</summary>
    [Description("Seconds a look key is held before it turns continuously.")]
    public float lookKeyHoldDelay = 0.3f;

    /// <summary>A finger dragged up looks down (the touch form of the look inversion; the mouse and stick invert on their axes).</summary>
    [Description("A finger dragged up looks down (the touch form of the look inversion; the mouse and stick invert on their axes).")]
    public bool invertTouchY;

    /// <summary>Field of view when not zoomed in.</summary>
    [Description("Field of view when not zoomed in.")]
    public float normalFieldOfView = NormalFieldOfView;

    /// <summary>No look smoothing and no eased zoom: the view goes where it is sent at once.</summary>
    [Description("No look smoothing and no eased zoom: the view goes where it is sent at once.")]
    public bool reducedMotion;

    /// <summary>A press of "Run" switches running on and off instead of running while held.</summary>
    [Description("A press of \"Run\" switches running on and off instead of running while held.")]
    public bool toggleRun;

    /// <summary>
    /// Time constant in seconds over which mouse and stick look catch up with the input (0: at once). The whole turn
    /// is still made, only spread over a few frames, so the view glides instead of jumping with every mouse report.
    /// </summary>
    [Description("Time constant in seconds over which mouse and stick look catch up with the input (0: at once). The whole turn is still made, only spread over a few frames, so the view glides instead of jumping with every mouse report.")]
    public float lookSmoothing;
    [Description("Fires when the player dies.")]
    public EventList deadStart = new();
    [Description("Fires when the player starts moving.")]
    public EventList moveStart = new();
    [Description("Fires when the player stops moving (and on stopMoves and dead).")]
    public EventList moveEnd = new();

    /// <summary>Freezes the whole frame step (zoom, movement and look); the body still gives way to what moves into it.</summary>
    [Description("Freezes the whole frame step (zoom, movement and look); the body still gives way to what moves into it.")]
    public bool stop;

    /// <summary>Ignores movement input; look still works.</summary>
    [Description("Ignores movement input; look still works.")]
    public bool stopMove;

    /// <summary>Turned along with the view; while set, the body's yaw is limited.</summary>
    [Description("Turned along with the view; while set, the body's yaw is limited.")]
    public SceneObject? syncRotation;

    /// <summary>Movement input is non-zero (drives the start and end lists).</summary>
    [Description("Movement input is non-zero (drives the start and end lists).")]
    public bool moveing;

    [Description("The on-screen stick that moves the player on touch devices.")]
    public Joystick? moveStick;

    /// <summary>The touch scheme's velocity in units per second, kept between frames.</summary>
    [Description("The touch scheme's velocity in units per second, kept between frames.")]
    public Vector3 moveDirection;

    [Description("true: the view zooms in (narrower field of view).")]
    public bool zooming;

    /// <summary>The sync object's local Euler angles before the first frame.</summary>
    [Description("The sync object's local Euler angles before the first frame.")]
    public Vector3 syncRotationDefault;

    /// <summary>Highest look angle above or below the horizon: the view stops there rather than turning over.</summary>
    public const float PitchLimit = 89f;

    /// <summary>Screen height at which <see cref="sensitivityTouchX"/> is degrees per pixel; taller screens scale it down.</summary>
    public const float TouchReferenceHeight = 720f;

    public const string RunButton = "Run";
    public const float WalkSpeed = 14f, RunSpeed = 20f;

    /// <summary>How much faster the "Run" button goes than the walk it started from (a 3 m/s walk runs at 6).</summary>
    public const float RunFactor = 2f;

    private CharacterController? _controller;
    private Vector2 _pendingLook;   // (pitch, yaw) still to turn under smoothing
    private Vector2 _lookKeyHeld;   // seconds the yaw and pitch look keys have been held
    private List<int> _lookers = new(10), _lookersBefore = new(10);   // fingers looking this frame and the last
    private bool _running;
    private float _speedBeforeRun;

    private CharacterController? Controller =>
        Ref.Exists(_controller) ? _controller : _controller = GetComponent<CharacterController>();

    /// <summary>A scene with a player is a level, and a level remembers what was done in it.</summary>
    protected override void Awake() => RoomMemory.Attach(Engine, SceneObject);

    protected override void Start()
    {
        PlayerSettings.Apply(this, Engine.Prefs);
        moveStick = FindStick();
        if (Ref.Exists(syncRotation)) syncRotationDefault = syncRotation!.Transform.LocalEulerAngles;
        if (Controller is null)
            Engine.Log.Write($"PlayerController on \"{SceneObject.Path}\": no CharacterController on the body, so it cannot move.");
    }

    // ---- operations ----------------------------------------------------------------------------------

    [Description("Sets moveSpeed.")]
    public void setMoveSpeed(float value) => moveSpeed = value;
    [Description("Sets the walking speed.")]
    public void walk() => moveSpeed = WalkSpeed;
    [Description("Sets the running speed.")]
    public void run() => moveSpeed = RunSpeed;
    [Description("Sets the flying speed.")]
    public void fly() => moveSpeed = 200f;

    /// <summary>Running from a walk or a run, walking from anything faster (flying).</summary>
    [Description("Running from a walk or a run, walking from anything faster (flying).")]
    public void runwalk() => moveSpeed = moveSpeed < 50f ? RunSpeed : WalkSpeed;

    [Description("Sets gravity.")]
    public void setGravitys(float value) => gravity = value;

    /// <summary>Sets the sync object; the angles recorded before the first frame stay as they were.</summary>
    [Description("Sets the sync object; the angles recorded before the first frame stay as they were.")]
    public void setSyncRotation(SceneObject? value) => syncRotation = value;

    [Description("Zooms in if out, out if in.")]
    public void zoomAuto() => zooming = !zooming;
    [Description("Zooms in (true) or out (false).")]
    public void setZoom(bool value) => zooming = value;

    [Description("Stops movement (look still works) and fires moveEnd.")]
    public void stopMoves()
    {
        ShowStick(false);
        stopMove = true;
        moveEnd.Invoke();
    }

    [Description("Freezes the player: no movement and no look.")]
    public void stopit()
    {
        ShowStick(false);
        stop = true;
    }

    [Description("Lets the player move and look again.")]
    public void resume()
    {
        ShowStick(true);
        syncRotation = null;
        stop = false;
        stopMove = false;
        moveStick = FindStick();
    }

    [Description("Sets every look sensitivity from a slider value.")]
    public void setMouseSensitivity(float value)
    {
        float s = 0.5f + 0.5f * value;
        sensitivityMouseX = sensitivityMouseY = sensitivityTouchX = sensitivityTouchY = s;
    }

    /// <summary>Removes the body's roll.</summary>
    [Description("Removes the body's roll.")]
    public void returnMe()
    {
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, e.Y, 0);
    }

    /// <summary>Lowers the pose from idle, raises it otherwise.</summary>
    [Description("Lowers the pose from idle, raises it otherwise.")]
    public void putdown()
    {
        if (GetComponent<Animator>() is not { } animator) return;
        animator.Play(animator.GetCurrentStateName(PoseLayer) == PoseIdle ? PoseDown : PoseUp, PoseLayer);
    }

    [Description("Puts the player under the given object (a lift, a vehicle).")]
    public void setParent(SceneObject? parentObj)
    {
        if (Ref.Exists(parentObj)) SceneObject.SetParent(parentObj, worldPositionStays: true);
    }

    [Description("Puts the player back at the scene's root.")]
    public void resetParent() => SceneObject.SetParent(null, worldPositionStays: true);

    [Description("The player dies: fires deadStart, freezes and starts first-run timers again.")]
    public void dead()
    {
        deadStart.Invoke();
        stop = true;
        // First-run-only timers start again after a death.
        Engine.Prefs.SetInt(TimerController.FirstKey, 0);
        moveEnd.Invoke();
        if (GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = true;
            animator.Play(DeadState);
        }
    }

    /// <summary>Changes the capsule's height; the body sinks by the height removed (rises by the height added).</summary>
    [Description("Changes the capsule's height; the body sinks by the height removed (rises by the height added).")]
    public void setHeight(float value)
    {
        if (Controller is not { } cc) return;
        float before = cc.height;
        cc.height = value;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y - (before - value), p.Z);
    }

    [Description("Moves the capsule's centre up or down.")]
    public void setCenterY(float value)
    {
        if (Controller is not { } cc) return;
        cc.center = new Vector3(cc.center.X, value, cc.center.Z);
    }

    // ---- the frame -----------------------------------------------------------------------------------

    public void Update()
    {
        var camera = Engine.MainCamera;
        if (stop)
        {
            // Held still (reading, looking into the bag), the body still gives way to what moves into it: a door
            // swinging open meanwhile would otherwise pass through the view.
            if (Controller is { Enabled: true } held) MoveBody(held, Vector3.Zero, camera);
            return;
        }
        Zoom(camera);
        RunStep();
        if (Engine.Input.TouchCount > 0) TouchStep(camera);
        else DeviceStep(camera);
    }

    /// <summary>"Run" held (or pressed once, with <see cref="toggleRun"/>) runs; letting go walks at the speed from before.</summary>
    private void RunStep()
    {
        var input = Engine.Input;
        bool run = toggleRun ? _running ^ input.GetButtonDown(RunButton) : input.GetButton(RunButton);
        if (run == _running) return;
        _running = run;
        if (run)
        {
            _speedBeforeRun = moveSpeed;
            moveSpeed *= RunFactor;
        }
        else moveSpeed = _speedBeforeRun;
    }

    private void Zoom(Camera? camera)
    {
        if (camera is null) return;
        if (zooming)
        {
            if (camera.fieldOfView > ZoomedFieldOfView) camera.fieldOfView = reducedMotion ? ZoomedFieldOfView : camera.fieldOfView - ZoomStep;
        }
        else if (camera.fieldOfView < normalFieldOfView)
            camera.fieldOfView = reducedMotion ? normalFieldOfView : Math.Min(camera.fieldOfView + ZoomStep, normalFieldOfView);
    }

    private void TouchStep(Camera? camera)
    {
        var input = Engine.Input;
        float dt = Engine.Time.DeltaTime;
        var cc = Controller;
        bool grounded = cc is not null && cc.IsGrounded;

        // The velocity is kept: off the ground it is neither renewed nor applied, so the body hangs until grounded.
        if (grounded && !stopMove && Ref.Exists(moveStick))
        {
            float h = moveStick!.Horizontal, v = moveStick.Vertical;
            Track(h, v);
            moveDirection = Transform.TransformDirection(new Vector3(h, 0, v)) * moveSpeed;
        }
        if (!stopMove) moveDirection.Y -= gravity * dt;
        if (grounded && cc!.Enabled) MoveBody(cc, moveDirection * dt, camera);
        else KeepCameraClear(camera);

        // Degrees per pixel follow the screen's height, so a drag over the same share of the screen turns as far on
        // every screen.
        float perPixel = TouchReferenceHeight / Math.Max(1, Engine.Screen.Height);
        int? stickFinger = Ref.Exists(moveStick) ? moveStick!.HeldBy : null;
        (_lookers, _lookersBefore) = (_lookersBefore, _lookers);
        _lookers.Clear();
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            // A finger looks wherever it started or went, unless it holds the stick or something it drags. The travel
            // it made as it lifted counts too (so a quick flick turns as far as a slow drag over the same pixels), if
            // it was looking: in that frame the stick and the drag have already let go of it.
            bool looking = t.Phase == TouchPhase.Ended
                ? _lookersBefore.Contains(t.FingerId)
                : t.Phase is not TouchPhase.Canceled && t.FingerId != stickFinger && !Engine.Pointer.TouchDrags(t.FingerId);
            if (!looking) continue;
            if (t.Phase != TouchPhase.Ended) _lookers.Add(t.FingerId);
            if (camera is null || t.Phase is not (TouchPhase.Moved or TouchPhase.Ended)) continue;
            float dx = t.DeltaPosition.X * sensitivityTouchX * perPixel;
            float dy = -(t.DeltaPosition.Y * sensitivityTouchY * perPixel) * (invertTouchY ? -1 : 1);
            if (Ref.Exists(syncRotation)) syncRotation!.Transform.Rotate(new Vector3(dx, dy, 0));
            TurnBody(0, dx, keepRoll: false);
            TurnCamera(camera, dy);
            LimitYaw();
        }
    }

    private void DeviceStep(Camera? camera)
    {
        if (camera is null) return;
        var input = Engine.Input;
        float dt = Engine.Time.DeltaTime;
        float smoothing = reducedMotion ? 0 : lookSmoothing;

        // A velocity of this frame only: off a ledge the body goes on moving and sinks.
        var velocity = Vector3.Zero;
        if (!stopMove)
        {
            float h = input.GetAxis("Horizontal"), v = input.GetAxis("Vertical");
            Track(h, v);
            velocity = Transform.TransformDirection(new Vector3(h, 0, v)) * moveSpeed;
            velocity.Y -= gravity * dt;
        }
        if (Controller is { Enabled: true } cc) MoveBody(cc, velocity * dt, camera);
        else KeepCameraClear(camera);

        if (input.GetMouseButton(RightMouseButton))
        {
            float mx = input.GetAxis("Mouse X") * sensitivityMouseX;
            float my = -(input.GetAxis("Mouse Y") * sensitivityMouseY);
            if (smoothing > 0) _pendingLook += new Vector2(my, mx);
            else Look(camera, my, mx, keepRoll: true);
        }

        // While the dot's press drags something, the look axes carry the drag and the view holds still.
        bool dragging = Engine.Pointer.DotDragging;
        float kx = LookKeyTurn(input, LookX, dragging, ref _lookKeyHeld.X, dt);
        float ky = LookKeyTurn(input, LookY, dragging, ref _lookKeyHeld.Y, dt);
        if (kx != 0 || ky != 0)
        {
            TurnBody(0, kx, keepRoll: false);
            TurnCamera(camera, -ky);
        }

        // The stick gives a rate, so it turns by the frame's time: per frame it would turn faster the faster the
        // machine draws. An axis whose look keys are held is theirs this frame.
        float gx = input.GetAxisKeys(LookX) != 0 ? 0 : input.GetAxis(LookX);
        float gy = input.GetAxisKeys(LookY) != 0 ? 0 : input.GetAxis(LookY);
        if ((gx != 0 || gy != 0) && !dragging)
        {
            float turn = stickTurnSpeed * dt;
            gx *= turn;
            gy *= -turn;
            if (smoothing > 0) _pendingLook += new Vector2(gy, gx);
            else
            {
                TurnBody(0, gx, keepRoll: false);
                TurnCamera(camera, gy);
            }
        }

        if (smoothing > 0 && _pendingLook != Vector2.Zero)
        {
            float share = 1f - MathF.Exp(-dt / smoothing);
            var turn = _pendingLook * share;
            // The last hundredth of a degree is turned at once rather than chased for ever.
            if (_pendingLook.LengthSquared() < 1e-4f) turn = _pendingLook;
            _pendingLook -= turn;
            Look(camera, turn.X, turn.Y, keepRoll: true);
        }

        LimitYaw();
    }

    /// <summary>Extra room kept between the near plane's corners and anything solid.</summary>
    public const float CameraClearanceMargin = 0.02f;

    /// <summary>Farthest the body steps aside in one frame to get the view out of something that came into it.</summary>
    public const float CameraPushStep = 0.05f;

    private readonly List<Collider> _cameraHits = new();

    /// <summary>
    /// Moves the body, then keeps the camera's near plane out of solids: the capsule covers it at walls, but not under
    /// an overhang at eye height or where the camera leaves the capsule (a pose, a shake). A move that would bring the
    /// view into something is made along one axis only, or not at all; what moves into the view itself (a swinging door)
    /// pushes the body back.
    /// </summary>
    private void MoveBody(CharacterController cc, Vector3 motion, Camera? camera)
    {
        var before = Transform.Position;
        cc.Move(motion);
        if (!Carried(camera) || CameraClear(camera)) return;
        var after = Transform.Position;
        if (TryAt(new Vector3(before.X, after.Y, after.Z)) || TryAt(new Vector3(after.X, after.Y, before.Z))
            || TryAt(new Vector3(before.X, after.Y, before.Z))) return;
        KeepCameraClear(camera);

        bool TryAt(Vector3 place)
        {
            Transform.Position = place;
            if (CameraClear(camera)) return true;
            Transform.Position = after;
            return false;
        }
    }

    /// <summary>Steps the body away from whatever the view is in (at most <see cref="CameraPushStep"/> a frame).</summary>
    private void KeepCameraClear(Camera? camera)
    {
        if (!Carried(camera) || CameraClear(camera) || Controller is not { Enabled: true } cc) return;
        var eye = camera.Transform.Position;
        var away = Vector3.Zero;
        for (int i = 0; i < _cameraHits.Count; i++)
        {
            var b = _cameraHits[i].Bounds;
            var nearest = Vector3.Clamp(eye, b.Center - b.Size / 2, b.Center + b.Size / 2);
            var off = new Vector3(eye.X - nearest.X, 0, eye.Z - nearest.Z);
            // From inside the box, out by its nearest side.
            if (off.LengthSquared() < 1e-8f) off = new Vector3(eye.X - b.Center.X, 0, eye.Z - b.Center.Z);
            if (off.LengthSquared() > 1e-8f) away += Vector3.Normalize(off);
        }
        if (away.LengthSquared() < 1e-8f) return;
        cc.Move(Vector3.Normalize(away) * CameraPushStep);
    }

    /// <summary>Whether the body carries the view (not so while a close-up or another rig's camera is the main one).</summary>
    private bool Carried([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Camera? camera) => camera is not null && camera.SceneObject.IsDescendantOf(SceneObject);

    /// <summary>
    /// Whether nothing solid (but the body itself) is within reach of the near plane's corners; what is found is left
    /// in <see cref="_cameraHits"/>.
    /// </summary>
    private bool CameraClear(Camera camera)
    {
        float tan = MathF.Tan(camera.fieldOfView * 0.5f * Angles.Deg2Rad);
        float aspect = camera.Aspect;
        float radius = camera.nearClipPlane * MathF.Sqrt(1f + tan * tan * (1f + aspect * aspect)) + CameraClearanceMargin;
        Engine.Physics.OverlapSphere(camera.Transform.Position, radius, _cameraHits, layerMask: -1, includeTriggers: false);
        for (int i = _cameraHits.Count - 1; i >= 0; i--)
            if (_cameraHits[i].SceneObject == SceneObject || _cameraHits[i].SceneObject.IsDescendantOf(SceneObject)) _cameraHits.RemoveAt(i);
        return _cameraHits.Count == 0;
    }

    /// <summary>The look axes the stick and the look keys drive.</summary>
    public const string LookX = "Mouse XT", LookY = "Mouse YT";

    /// <summary>
    /// The degrees a look axis's keys turn this frame: a fixed step when a key goes down, nothing more until it has
    /// been held <see cref="lookKeyHoldDelay"/>, then the stick's rate at the key's reading. Never smoothed, so
    /// the view stops where it is when the key comes up: a tap is a step a player can count on.
    /// </summary>
    private float LookKeyTurn(InputState input, string axis, bool dragging, ref float held, float dt)
    {
        float keys = input.GetAxisKeys(axis), pressed = input.GetAxisKeysDown(axis);
        if (dragging || (keys == 0 && pressed == 0))
        {
            held = 0;
            return 0;
        }
        float scale = stickTurnSpeed / PlayerSettings.StickBase;
        if (pressed != 0)
        {
            // The frame a key goes down in counts to its hold, as its release counts in the frame it comes up in.
            held = dt;
            return pressed * lookKeyStep * scale;
        }
        float before = held;
        held += dt;
        float beyond = held - MathF.Max(before, lookKeyHoldDelay);
        return beyond > 0 ? MathF.Sign(keys) * MathF.Abs(input.GetAxis(axis)) * stickTurnSpeed * beyond : 0;
    }

    /// <summary>The mouse look: body and camera turned, and the sync object set from them.</summary>
    private void Look(Camera camera, float pitch, float yaw, bool keepRoll)
    {
        TurnBody(0, yaw, keepRoll);
        TurnCamera(camera, pitch);
        if (Ref.Exists(syncRotation))
        {
            var d = syncRotationDefault;
            syncRotation!.Transform.LocalEulerAngles = new Vector3(d.X + camera.Transform.EulerAngles.X,
                d.Y + Transform.EulerAngles.Y, d.Z);
        }
    }

    /// <summary>Fires the start list when movement input appears and the end list when it returns to zero.</summary>
    private void Track(float h, float v)
    {
        if (h == 0 && v == 0)
        {
            if (!moveing) return;
            moveEnd.Invoke();
            moveing = false;
        }
        else if (!moveing)
        {
            moveStart.Invoke();
            moveing = true;
        }
    }

    /// <summary>Turns the body about its own axes, then keeps it upright (only its yaw, and its roll if asked).</summary>
    private void TurnBody(float pitch, float yaw, bool keepRoll)
    {
        var t = Transform;
        t.Rotate(new Vector3(pitch, yaw, 0));
        var e = t.EulerAngles;
        t.EulerAngles = new Vector3(0, e.Y, keepRoll ? e.Z : 0);
    }

    /// <summary>
    /// Pitches the camera, which holds only pitch (the body holds the yaw), and stops it at <see cref="PitchLimit"/>:
    /// turned about both axes, a large turn in one frame would mix yaw into pitch, and one past straight up would
    /// come back mirrored.
    /// </summary>
    private static void TurnCamera(Camera camera, float pitch)
    {
        var t = camera.Transform;
        float now = t.LocalEulerAngles.X;
        if (now > 180f) now -= 360f;
        t.LocalEulerAngles = new Vector3(Math.Clamp(now + pitch, -PitchLimit, PitchLimit), 0, 0);
    }

    private void LimitYaw()
    {
        if (!Ref.Exists(syncRotation)) return;
        var q = Transform.Rotation;
        if (q.Y > SyncYawLimit) Transform.Rotation = new Quaternion(q.X, SyncYawLimit, q.Z, q.W);
    }

    private void ShowStick(bool show)
    {
        if (Ref.Exists(moveStick)) moveStick!.SceneObject.SetActive(show);
    }

    private Joystick? FindStick() => Engine.FindObjectOfType<Joystick>();
}
