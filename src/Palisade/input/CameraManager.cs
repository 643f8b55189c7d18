using System.Collections;
using System.Numerics;
using Palisade.Items;
using Palisade.Platform;

namespace Palisade.Input;

/// <summary>
/// The village's input and camera component. Every frame it reads the pointer (mouse or touches) and
/// the wheel and decides between tapping an item, dragging the selected item, tapping the ground,
/// panning and zooming; it moves the camera itself (pan, glide, zoom, clamp, shake) and raises the
/// five gesture events for the rest. Distances are world units on the ground (one cell is one unit).
/// </summary>
public sealed class CameraManager : Behaviour
{
    /// <summary>What a gesture event carries: the ground point under the finger and the item concerned.</summary>
    public sealed class CameraEvent
    {
        /// <summary>A ground point in world coordinates; (0, 0, 0) where the event sets none.</summary>
        public Vector3 point;
        /// <summary>The item concerned; none where the event sets none.</summary>
        public BaseItemScript? baseItem;
    }

    public enum RaycastTarget
    {
        BASE_ITEM = 0,
        GROUND = 1,
    }

    /// <summary>The ground point that means "no ground under the pointer".</summary>
    public static readonly Vector3 positiveInfinityVector = new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);

    public static CameraManager instance = null!;

    /// <summary>The screen pixel (origin bottom-left) of a world point through the village camera (else the main camera); depth dropped.</summary>
    public static Vector2 ScreenPositionOf(Vector3 position)
    {
        var camera = instance.Exists() ? instance.MainCamera : null;
        camera ??= Camera.main;
        if (camera == null) return Vector2.Zero;
        var p = camera.WorldToScreenPoint(position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The orthographic camera that looks at the village.</summary>
    public Camera MainCamera = null!;

    public event Action<CameraEvent>? OnItemTap;
    public event Action<CameraEvent>? OnItemDragStart;
    public event Action<CameraEvent>? OnItemDrag;
    public event Action<CameraEvent>? OnItemDragStop;
    public event Action<CameraEvent>? OnTapGround;

    private int _layerMaskBaseItemCollider;
    private int _layerMaskGroundCollider;

    /// <summary>Whole-number quotient of screen width by height, at least 1 (a portrait window counts as 1).</summary>
    public float screenRatio = 1f;

    /// <summary>Ground distance from the press point that turns a press on the selected item into a drag.</summary>
    public const float _minimumMoveDistanceForItemMove = 0.2f;
    /// <summary>Ground distance since the last change of the finger count that starts a pan.</summary>
    public const float _minimumMoveDistanceForScenePan = 1.0f;
    /// <summary>Hard limits of the orthographic size (half the view's height, world units).</summary>
    public const float _maxZoomFactor = 30f;
    public const float _minZoomFactor = 3f;
    /// <summary>Width of the soft band inside each hard limit that the size springs back out of.</summary>
    public const float _clampZoomOffset = 2f;
    /// <summary>Ray casts reach this far from the camera, in world units.</summary>
    private const float _raycastLength = 1000f;
    /// <summary>A glide step shorter than this (world units per frame) ends the glide.</summary>
    private const float _minimumPanVelocity = 0.05f;
    /// <summary>Seconds of the pan before the release whose mean step the glide starts from.</summary>
    public const float ReleaseSpeedSeconds = 0.08f;

    private Vector3 _tapItemStartPos = positiveInfinityVector;
    private Vector3 _tapGroundStartPosition;
    private bool _isTappedBaseItem;
    private bool _isDraggingBaseItem;
    private bool _isPanningScene;
    private BaseItemScript? _selectedBaseItem;
    private BaseItemScript? _tapStartRaycastedItem;
    private bool _isDragItemStarted;
    private int _previousTouchCount;
    private bool _touchCountChanged;
    private Vector2 _touchPosition;
    private bool _canPan;
    private bool _isPanningSceneStarted;
    private Vector3 _touchPoint1;
    private Vector3 _touchPoint2;
    private bool _isZoomingStarted;
    private float _previousPinchDistance;
    private float _oldZoom = -1f;
    // The window size (pixels) the view was last kept inside the bounds for, and the camera's place
    // before and after the resizes moved it.
    private (int width, int height) _screenSize;
    private Vector3 _viewBeforeResize;
    private Vector3? _viewAfterResize;
    private Vector3 _previousPanPoint;
    private Vector3 _panVelocity;
    // The pan's last steps (world units) with their frame times (seconds), oldest first. A mouse reports
    // fewer times a second than a fast screen draws, so single frames of a moving pan show no motion;
    // the glide starts from the mean step over a short time instead of the last frame's alone.
    private readonly Queue<(Vector3 step, float seconds)> _recentPanSteps = new();
    private float _recentPanSeconds;
    // Set when a press lands on an interface control: the whole press belongs to the interface.
    private bool _isPressOnControl;

    private float _shakeAmount = 5f;
    private float _shakeDuration = 1f;
    private bool _isShaking;
    private Routine? _shakeRoutine;
    // The shake's offset now applied to this object; taken off again when the shake ends, so that
    // pans made meanwhile stay and a retargeted shake does not leave the view displaced.
    private Vector3 _shakeOffset;

    /// <summary>Last pan step, in world units per frame; the glide decays it.</summary>
    public Vector3 panVelocity => _panVelocity;
    public bool isDraggingBaseItem => _isDraggingBaseItem;
    public bool isPanningScene => _isPanningSceneStarted;
    public bool isShaking => _isShaking;

    protected override void Awake()
    {
        instance = this;
        _layerMaskBaseItemCollider = Layers.GetMask("BaseItemCollider");
        _layerMaskGroundCollider = Layers.GetMask("GroundCollider");
        _UpdateScreenRatio();
        _screenSize = (GameWorld.Current.ScreenWidth, GameWorld.Current.ScreenHeight);
    }

    protected override void Start()
    {
        if (MainCamera == null) MainCamera = GetComponent<Camera>() ?? Camera.main!;
        // A scene that brings no bounds of its own gets the village's.
        if (!GameWorld.Current.FindComponents<CameraBoundScript>().Any(b => b.Exists()) && MainCamera.Exists())
            CameraBoundScript.CreateVillageBounds(MainCamera.transform.rotation);
    }

    protected override void Update()
    {
        if (!MainCamera.Exists()) return;
        _UpdateScreenRatio();
        _ClampAfterResize();

        if (_IsPressOnControl() || IsUsingUI())
        {
            // The interface has the pointer; the finger count is still followed, so that the next
            // press on the ground anchors afresh, and the camera's own motion goes on.
            _RefreshTouchValues();
            if (!_canPan) _isPanningScene = _isPanningSceneStarted = false;
            if (!_isDraggingBaseItem)
            {
                UpdatePanInertia();
                _ApplyZoom(MainCamera.orthographicSize);
            }
            return;
        }

        UpdateBaseItemTap();
        UpdateBaseItemMove();
        UpdateGroundTap();
        UpdateScenePan();
        UpdateSceneZoom();
        _PanAtEdgeWhileDragging();
    }

    /// <summary>Reference pixels (of a 720 high screen) from an edge within which a dragged item pans the view along.</summary>
    public const float EdgePanBand = 48f;
    /// <summary>Screen heights per second the view moves while the pointer is at the very edge.</summary>
    public const float EdgePanScreensPerSecond = 0.8f;

    // An item dragged towards an edge takes the view with it, faster the nearer the edge; the drag
    // follows the ground under the pointer, so the item moves on with the view.
    private void _PanAtEdgeWhileDragging()
    {
        if (!_isDraggingBaseItem || !GameInput.GetMouseButton(0)) return;
        float width = MainCamera.pixelWidth, height = MainCamera.pixelHeight;
        if (width <= 0f || height <= 0f) return;
        float band = EdgePanBand * height / 720f;
        var pointer = GameInput.mousePosition;
        var direction = new Vector2(_EdgeDepth(pointer.X, width, band), _EdgeDepth(pointer.Y, height, band));
        if (direction == Vector2.Zero) return;
        // Moving the camera along its own axes moves the picture by the same amount on the screen.
        float distance = EdgePanScreensPerSecond * 2f * MainCamera.orthographicSize * GameTime.deltaTime;
        var camera = MainCamera.transform;
        camera.localPosition += (camera.right * direction.X + camera.up * direction.Y) * distance;
        ClampCamera();
    }

    // −1 at the low edge (or beyond) … 0 outside the band … 1 at the high edge.
    private static float _EdgeDepth(float at, float size, float band)
    {
        if (at < band) return -Math.Clamp(1f - at / band, 0f, 1f);
        if (at > size - band) return Math.Clamp((at - (size - band)) / band, 0f, 1f);
        return 0f;
    }

    // A resized window shows more ground on one side or another, which can lie beyond the bounds:
    // the view goes back inside them as after a zoom. A view that only resizes have moved since is
    // first put back where it stood before them, so that a window made wide and back shows what it showed.
    private void _ClampAfterResize()
    {
        var size = (GameWorld.Current.ScreenWidth, GameWorld.Current.ScreenHeight);
        if (size == _screenSize) return;
        _screenSize = size;
        var camera = MainCamera.transform;
        if (_viewAfterResize == camera.localPosition) camera.localPosition = _viewBeforeResize;
        else _viewBeforeResize = camera.localPosition;
        ClampCamera();
        _viewAfterResize = camera.localPosition;
    }

    private void _UpdateScreenRatio()
    {
        int width = GameWorld.Current.ScreenWidth, height = GameWorld.Current.ScreenHeight;
        // A window narrower than it is high would give 0 and a division by zero in the pinch.
        screenRatio = height > 0 ? Math.Max(1, width / height) : 1f;
    }

    /// <summary>Whether the interface has the pointer: over a control, unless an item drag or a pan is under way.</summary>
    public bool IsUsingUI()
    {
        if (_isDraggingBaseItem || _isPanningSceneStarted) return false;
        return GameInput.IsPointerOverControl() || GameInput.IsPointerOverControl(0);
    }

    // A press that begins on a control is the interface's until every finger and the button are up,
    // even when it is released over the ground.
    private bool _IsPressOnControl()
    {
        if (!_isDraggingBaseItem && !_isPanningSceneStarted)
        {
            if (GameInput.GetMouseButtonDown(0) && GameInput.IsPointerOverControl()) _isPressOnControl = true;
            if (GameInput.touchCount > 0)
            {
                var first = GameInput.GetTouch(0);
                if (first.phase == TouchPhase.Began && GameInput.IsPointerOverControl(first.fingerId)) _isPressOnControl = true;
            }
        }
        if (!_isPressOnControl) return false;
        if (!GameInput.GetMouseButton(0) && !_AnyTouchDown())
        {
            // This frame, the release, is still the interface's.
            _isPressOnControl = false;
            _tapItemStartPos = positiveInfinityVector;
        }
        return true;
    }

    private static bool _AnyTouchDown()
    {
        for (int i = 0; i < GameInput.touchCount; i++)
        {
            var phase = GameInput.GetTouch(i).phase;
            if (phase != TouchPhase.Ended && phase != TouchPhase.Canceled) return true;
        }
        return false;
    }

    // ---- Ray casts ----

    private bool _TryGetRaycastHit(Vector2 touch, out RaycastHit hit, RaycastTarget target)
    {
        var ray = MainCamera.ScreenPointToRay(touch);
        int mask = target == RaycastTarget.BASE_ITEM ? _layerMaskBaseItemCollider : _layerMaskGroundCollider;
        return Physics.Raycast(ray, out hit, _raycastLength, mask);
    }

    /// <summary>
    /// The item under the screen point, or none. A collect notice is what the player aims at, so the
    /// producer under its notice comes first; otherwise, of the items whose hit boxes the ray meets,
    /// the one whose picture is drawn on top there, and when no picture covers the point, the nearest box.
    /// </summary>
    private BaseItemScript? _TryGetRaycastHitBaseItem(Vector2 touch)
    {
        var noticed = _ItemUnderCollectNotice(touch);
        if (noticed != null) return noticed;
        var hits = Physics.RaycastAll(MainCamera.ScreenPointToRay(touch), _raycastLength, _layerMaskBaseItemCollider);
        BaseItemScript? nearest = null, drawnOnTop = null;
        int topQueue = int.MinValue;
        float topDepth = float.PositiveInfinity;
        foreach (var hit in hits)
        {
            var item = hit.collider.gameObject.GetComponent<BaseItemScript>();
            if (!item.Exists()) continue;
            nearest ??= item;
            if (!ItemPicture.Covers(item!, MainCamera, touch, out int queue, out float depth)) continue;
            if (drawnOnTop == null || queue > topQueue || (queue == topQueue && depth < topDepth))
            {
                drawnOnTop = item;
                topQueue = queue;
                topDepth = depth;
            }
        }
        return drawnOnTop ?? nearest;
    }

    // The notices float over the buildings behind their producer, outside its hit box.
    private BaseItemScript? _ItemUnderCollectNotice(Vector2 touch)
    {
        foreach (var notice in GameWorld.Current.FindComponents<IItemTapTarget>())
        {
            var item = notice.baseItem;
            if (item.Exists() && notice.Covers(MainCamera, touch)) return item;
        }
        return null;
    }

    /// <summary>The point of the ground's collider under the screen point, or <see cref="positiveInfinityVector"/>.</summary>
    private Vector3 _TryGetRaycastHitBaseGround(Vector2 touch) =>
        _TryGetRaycastHit(touch, out var hit, RaycastTarget.GROUND) ? hit.point : positiveInfinityVector;

    // Pans and pinches hold on to the ground's plane rather than to its collider, so that a finger over
    // the grass beyond the grid's edge still moves the view instead of producing an infinite point.
    // They measure against the view at rest, so that a shake neither drags the ground under a held
    // finger nor gets absorbed into the pan.
    private Vector3 _GroundPlanePoint(Vector2 screen)
    {
        var ray = MainCamera.ScreenPointToRay(screen);
        if (MathF.Abs(ray.direction.Y) < 1e-6f) return positiveInfinityVector;
        var origin = ray.origin - _ShakeOffsetOfCamera();
        float t = -origin.Y / ray.direction.Y;
        return t < 0f ? positiveInfinityVector : origin + ray.direction * t;
    }

    // The shake moves this object; the camera feels it when it is this object or below it.
    private Vector3 _ShakeOffsetOfCamera()
    {
        if (_shakeOffset == Vector3.Zero) return Vector3.Zero;
        for (var t = MainCamera.transform; t != null; t = t.parent)
            if (t == transform) return _shakeOffset;
        return Vector3.Zero;
    }

    private static bool _IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- Taps and drags ----

    /// <summary>On release, unless a pan started or an item was dragged: a tap on an item, or the end of the last item tap.</summary>
    public void UpdateBaseItemTap()
    {
        if (!GameInput.GetMouseButtonUp(0)) return;
        if (_isPanningSceneStarted || _isDraggingBaseItem) return;

        var item = _TryGetRaycastHitBaseItem(GameInput.mousePosition);
        if (item != null)
        {
            _selectedBaseItem = item;
            _isTappedBaseItem = true;
            OnItemTap?.Invoke(new CameraEvent { baseItem = item });
        }
        else
        {
            _isTappedBaseItem = false;
            _selectedBaseItem = null;
        }
    }

    /// <summary>A press that begins on the item tapped last and moves 0.2 or more drags it.</summary>
    public void UpdateBaseItemMove()
    {
        var pointer = GameInput.mousePosition;
        if (GameInput.GetMouseButtonDown(0))
        {
            // A release the window never saw (the button let go outside it) still ends the drag.
            if (_isDragItemStarted) _StopItemDrag();
            _tapItemStartPos = _TryGetRaycastHitBaseGround(pointer);
            _tapStartRaycastedItem = _TryGetRaycastHitBaseItem(pointer);
            _isDraggingBaseItem = false;
            _isDragItemStarted = false;
        }

        if (GameInput.GetMouseButton(0) && _tapItemStartPos != positiveInfinityVector && _isTappedBaseItem
            && _selectedBaseItem != null && _selectedBaseItem == _tapStartRaycastedItem)
        {
            var point = _TryGetRaycastHitBaseGround(pointer);
            // Over no ground this frame: nothing to move the item to; the drag stays under way.
            if (_IsFinite(point) && Vector3.Distance(point, _tapItemStartPos) >= _minimumMoveDistanceForItemMove)
            {
                var evt = new CameraEvent { point = point, baseItem = _selectedBaseItem };
                if (!_isDragItemStarted)
                {
                    _isDragItemStarted = true;
                    OnItemDragStart?.Invoke(evt);
                }
                _isDraggingBaseItem = true;
                OnItemDrag?.Invoke(evt);
            }
        }

        if (GameInput.GetMouseButtonUp(0))
        {
            _tapItemStartPos = positiveInfinityVector;
            if (_isDragItemStarted) _StopItemDrag();
        }
    }

    private void _StopItemDrag()
    {
        _isDragItemStarted = false;
        _isDraggingBaseItem = false;
        // The stop carries nothing; subscribers get an empty record rather than none.
        OnItemDragStop?.Invoke(new CameraEvent());
    }

    /// <summary>On release over the ground, when no item was tapped and no drag or pan ran: a ground tap.</summary>
    public void UpdateGroundTap()
    {
        if (_isTappedBaseItem || _isDraggingBaseItem || _isPanningScene || _isPanningSceneStarted) return;
        if (!GameInput.GetMouseButtonUp(0)) return;
        var point = _TryGetRaycastHitBaseGround(GameInput.mousePosition);
        if (point == positiveInfinityVector) return;
        OnTapGround?.Invoke(new CameraEvent { point = point });
    }

    // ---- Pan ----

    private void _RefreshTouchValues()
    {
        _touchCountChanged = false;
        int count;
        bool useMouse = false;
        if (GameInput.touchCount > 0)
        {
            var phase = GameInput.GetTouch(0).phase;
            if (phase == TouchPhase.Ended || phase == TouchPhase.Canceled)
            {
                _canPan = false;
                _previousTouchCount = 0;
                return;
            }
            count = GameInput.touchCount;
        }
        else
        {
            count = GameInput.GetMouseButton(0) ? 1 : 0;
            useMouse = count == 1;
        }

        if (count != 0 && count != _previousTouchCount) _touchCountChanged = true;

        if (useMouse) _touchPosition = GameInput.mousePosition;
        else if (count == 1) _touchPosition = GameInput.GetTouch(0).position;
        else if (count >= 2) _touchPosition = (GameInput.GetTouch(0).position + GameInput.GetTouch(1).position) / 2f;

        _canPan = count > 0;
        _previousTouchCount = count;
    }

    /// <summary>Moves the view with the finger once it has travelled 1.0 over the ground; glides on otherwise.</summary>
    public void UpdateScenePan()
    {
        _RefreshTouchValues();
        if (_isDraggingBaseItem) return;

        if (_touchCountChanged) _tapGroundStartPosition = _GroundPlanePoint(_touchPosition);

        if (!_canPan)
        {
            if (_isPanningSceneStarted) _panVelocity = _RecentPanStep();
            _recentPanSteps.Clear();
            _recentPanSeconds = 0f;
            _isPanningScene = false;
            _isPanningSceneStarted = false;
            UpdatePanInertia();
            return;
        }

        var point = _GroundPlanePoint(_touchPosition);
        if (!_IsFinite(point) || !_IsFinite(_tapGroundStartPosition))
        {
            if (!_isPanningScene) UpdatePanInertia();
            return;
        }

        // A finger added or lifted re-anchors the pan, so that the view does not jump.
        if (_touchCountChanged) OnChangeTouchCountScenePan(new CameraEvent { point = point });

        if (!_isPanningSceneStarted)
        {
            if (Vector3.Distance(_tapGroundStartPosition, point) < _minimumMoveDistanceForScenePan)
            {
                if (!_isPanningScene) UpdatePanInertia();
                return;
            }
            _previousPanPoint = point;
            _isPanningSceneStarted = true;
        }

        _isPanningScene = true;
        OnScenePan(new CameraEvent { point = point });
    }

    public void OnChangeTouchCountScenePan(CameraEvent evt) => _previousPanPoint = evt.point;

    /// <summary>One pan step: the camera moves so that the anchor lies under the finger again.</summary>
    public void OnScenePan(CameraEvent evt)
    {
        var delta = _previousPanPoint - evt.point;
        MainCamera.transform.localPosition += delta;
        _panVelocity = delta;
        _RememberPanStep(delta);
        ClampCamera();
    }

    // Keeps the steps of the last ReleaseSpeedSeconds, at least the newest one.
    private void _RememberPanStep(Vector3 step)
    {
        float seconds = GameTime.deltaTime;
        _recentPanSteps.Enqueue((step, seconds));
        _recentPanSeconds += seconds;
        while (_recentPanSteps.Count > 1 && _recentPanSeconds - _recentPanSteps.Peek().seconds >= ReleaseSpeedSeconds)
            _recentPanSeconds -= _recentPanSteps.Dequeue().seconds;
    }

    /// <summary>The mean pan step (world units per frame) over the last <see cref="ReleaseSpeedSeconds"/>, frames without motion counted.</summary>
    private Vector3 _RecentPanStep()
    {
        if (_recentPanSteps.Count == 0) return _panVelocity;
        var sum = Vector3.Zero;
        foreach (var (step, _) in _recentPanSteps) sum += step;
        return sum / _recentPanSteps.Count;
    }

    public void OnStopScenePan(CameraEvent evt) { }

    /// <summary>One glide step: the last pan step, decaying by 2 × frame time each frame, until it is below 0.05.</summary>
    public void UpdatePanInertia()
    {
        if (_panVelocity.Length() < _minimumPanVelocity) _panVelocity = Vector3.Zero;
        if (_panVelocity == Vector3.Zero) return;
        _panVelocity *= 1f - MathF.Min(1f, 2f * GameTime.deltaTime);
        MainCamera.transform.localPosition += _panVelocity;
        ClampCamera();
    }

    // ---- Zoom ----

    /// <summary>The wheel and the two-finger pinch change the orthographic size within [3, 30], springing back into [5, 28].</summary>
    public void UpdateSceneZoom()
    {
        if (_isDraggingBaseItem) return;
        float size = MainCamera.orthographicSize;
        float wheel = GameInput.GetAxis("Mouse ScrollWheel");
        float zoom = size - wheel;

        // A pinch runs while exactly two fingers are down; a finger lifted or added ends it, and the
        // next pair starts afresh, so that stale points never keep the zoom running on their own.
        if (GameInput.touchCount != 2) _isZoomingStarted = false;
        else
        {
            var first = _GroundPlanePoint(GameInput.GetTouch(0).position);
            var second = _GroundPlanePoint(GameInput.GetTouch(1).position);
            if (_IsFinite(first) && _IsFinite(second))
            {
                _touchPoint1 = first;
                _touchPoint2 = second;
                if (!_isZoomingStarted)
                {
                    _isZoomingStarted = true;
                    _previousPinchDistance = Vector3.Distance(_touchPoint1, _touchPoint2);
                }
            }
        }

        if (_isZoomingStarted)
        {
            // The start distance stays: the size keeps changing until the ground distance between the
            // fingers is the start distance again, so the grabbed ground stays under them.
            zoom = size + (_previousPinchDistance - Vector3.Distance(_touchPoint1, _touchPoint2)) / (2f * screenRatio);
        }

        // The wheel counts twice without a pinch: once in the base, once here.
        _ApplyZoom(zoom - wheel);
    }

    private void _ApplyZoom(float zoom)
    {
        if (!float.IsFinite(zoom)) return;
        zoom = Math.Clamp(zoom, _minZoomFactor, _maxZoomFactor);
        float spring = MathF.Min(1f, 2f * GameTime.deltaTime);
        if (zoom < _minZoomFactor + _clampZoomOffset) zoom += (_minZoomFactor + _clampZoomOffset - zoom) * spring;
        else if (zoom > _maxZoomFactor - _clampZoomOffset) zoom += (_maxZoomFactor - _clampZoomOffset - zoom) * spring;
        if (zoom == _oldZoom) return;
        MainCamera.orthographicSize = zoom;
        ClampCamera();
        _oldZoom = zoom;
    }

    // ---- Clamp ----

    /// <summary>
    /// Pushes the camera back so that the bounds' top-left corner lies at or beyond the left and top
    /// screen edges and its bottom-right corner at or beyond the right and bottom ones; when the view
    /// is larger than the bounds, the bottom-right corrections, made last, win.
    /// </summary>
    public void ClampCamera()
    {
        var bounds = CameraBoundScript.instance;
        if (!bounds.Exists() || !MainCamera.Exists()) return;
        float width = MainCamera.pixelWidth, height = MainCamera.pixelHeight;
        if (width <= 0f || height <= 0f) return;

        var cameraTransform = MainCamera.transform;
        float k = 2f * MainCamera.orthographicSize / height;
        var screenRight = cameraTransform.right;
        // The vertical corrections move the camera along the ground's diagonal, which the isometric
        // view looks along, so that it keeps its height. A step along the diagonal moves the picture
        // by less than its length on the screen; dividing that out puts the corner on the edge itself.
        var diagonal = new Vector3(1f, 0f, 1f);
        float screenRise = Vector3.Dot(diagonal, cameraTransform.up);
        if (MathF.Abs(screenRise) < 0.1f) (diagonal, screenRise) = (cameraTransform.up, 1f);
        var perPixelUp = diagonal * (k / screenRise);

        var topLeft = MainCamera.WorldToScreenPoint(bounds.CameraClampTopLeftPosition);
        if (topLeft.X > 0f) cameraTransform.localPosition += screenRight * (k * topLeft.X);
        if (topLeft.Y < height) cameraTransform.localPosition -= perPixelUp * (height - topLeft.Y);

        var bottomRight = MainCamera.WorldToScreenPoint(bounds.CameraClampBottomRightPosition);
        if (bottomRight.X < width) cameraTransform.localPosition += screenRight * (k * (bottomRight.X - width));
        if (bottomRight.Y > 0f) cameraTransform.localPosition += perPixelUp * bottomRight.Y;
    }

    // ---- Shake ----

    /// <summary>Shakes this object by up to <paramref name="amount"/> world units for <paramref name="duration"/> seconds; a running shake takes the new values.</summary>
    public void ShakeCamera(float amount, float duration)
    {
        _shakeAmount = amount;
        _shakeDuration = duration;
        if (!_isShaking) _shakeRoutine = StartCoroutine(_Shake());
    }

    /// <summary>A short shake of 0.5 units for 0.5 s.</summary>
    public void ShakeCamera() => ShakeCamera(0.5f, 0.5f);

    /// <summary>Ends the glide and any shake at once, the shake's offset taken off, so that a view set now holds.</summary>
    public void StopMotion()
    {
        _panVelocity = Vector3.Zero;
        if (!_isShaking) return;
        StopCoroutine(_shakeRoutine);
        _shakeRoutine = null;
        transform.localPosition -= _shakeOffset;
        _shakeOffset = Vector3.Zero;
        _shakeDuration = 0f;
        _isShaking = false;
    }

    private IEnumerator _Shake()
    {
        _isShaking = true;
        while (_shakeDuration > 0.01f)
        {
            var offset = GameRandom.insideUnitSphere * _shakeAmount;
            transform.localPosition += offset - _shakeOffset;
            _shakeOffset = offset;
            _shakeDuration -= GameTime.deltaTime;
            yield return null;
        }
        _shakeDuration = 0f;
        transform.localPosition -= _shakeOffset;
        _shakeOffset = Vector3.Zero;
        _isShaking = false;
        _shakeRoutine = null;
    }

    // ---- Moves asked for by other controls (the keyboard) ----

    /// <summary>Moves the view by a world-space step (world units), within the bounds; the glide stops.</summary>
    public void PanBy(Vector3 step)
    {
        if (!MainCamera.Exists() || !_IsFinite(step)) return;
        _panVelocity = Vector3.Zero;
        MainCamera.transform.localPosition += step;
        ClampCamera();
    }

    /// <summary>
    /// Changes the half view height by a step (world units; negative zooms in), kept within the sizes
    /// the zoom rests at, so that the spring does not pull it back afterwards.
    /// </summary>
    public void ZoomBy(float sizeStep)
    {
        if (!MainCamera.Exists() || !float.IsFinite(sizeStep)) return;
        float size = Math.Clamp(MainCamera.orthographicSize + sizeStep, _minZoomFactor + _clampZoomOffset, _maxZoomFactor - _clampZoomOffset);
        MainCamera.orthographicSize = size;
        _oldZoom = size;
        ClampCamera();
    }

    // ---- Views set by the scene ----

    /// <summary>How far back along the view the camera stands from the ground point it looks at, in world units.</summary>
    public const float ViewDistance = 100f;

    /// <summary>The village camera's turn (pitch, yaw, roll) in degrees: world +x runs to the upper right of the screen, +z to the upper left.</summary>
    public static readonly Vector3 CameraEuler = new(30f, 45f, 0f);

    // Room kept between a framed box and the edge of the screen area, in pixels.
    private const float _frameMargin = 24f;

    /// <summary>Looks at a ground point with a half view height (world units), within the bounds; the glide and shake stop.</summary>
    public void LookAt(Vector3 point, float orthographicSize)
    {
        if (!MainCamera.Exists()) return;
        StopMotion();
        MainCamera.orthographicSize = orthographicSize;
        _oldZoom = orthographicSize;
        MainCamera.transform.position = point - MainCamera.transform.forward * ViewDistance;
        ClampCamera();
    }

    /// <summary>
    /// Centres the screen box of the world points in a screen area (pixels, origin bottom-left), at the
    /// zoom the player has or zoomed out as far as the box needs to fit, within the bounds; the glide
    /// and shake stop.
    /// </summary>
    public void Frame(IReadOnlyCollection<Vector3> points, RectF area)
    {
        if (!MainCamera.Exists()) return;
        StopMotion();
        float height = MainCamera.pixelHeight, width = MainCamera.pixelWidth;
        if (points.Count == 0 || height <= 0f || width <= 0f) return;

        var cameraTransform = MainCamera.transform;
        Vector3 right = cameraTransform.right, up = cameraTransform.up;
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
        foreach (var p in points)
        {
            float x = Vector3.Dot(p, right), y = Vector3.Dot(p, up);
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }

        // Half a view height of s shows H pixels for 2s world units.
        float roomX = MathF.Max(1f, area.width - 2f * _frameMargin), roomY = MathF.Max(1f, area.height - 2f * _frameMargin);
        float fit = MathF.Max((maxX - minX) * height / (2f * roomX), (maxY - minY) * height / (2f * roomY));
        // Within the sizes the zoom rests at, so that its spring does not move the view afterwards.
        float size = Math.Clamp(MathF.Max(MainCamera.orthographicSize, fit), _minZoomFactor + _clampZoomOffset, _maxZoomFactor - _clampZoomOffset);
        MainCamera.orthographicSize = size;
        _oldZoom = size;

        // The screen's middle shows the camera's own position; the box's middle goes to the area's.
        float k = 2f * size / height;
        float cameraX = (minX + maxX) / 2f - (area.center.X - width / 2f) * k;
        float cameraY = (minY + maxY) / 2f - (area.center.Y - height / 2f) * k;
        var position = cameraTransform.position;
        position += right * (cameraX - Vector3.Dot(position, right)) + up * (cameraY - Vector3.Dot(position, up));
        cameraTransform.position = position;
        ClampCamera();
    }
}
