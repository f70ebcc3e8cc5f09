using System.Numerics;
using Enums;
using Hearth;

/// <summary>What a runner does when it touches the world, and the operations on its stack.</summary>
public partial class Character
{
    private const float PushStrength = 13f;

    /// <summary>A touch higher than this above the feet is something coming down on the runner, not a wall it runs into.</summary>
    private const float UnderObstacleHeight = 1.1f;

    /// <summary>How far from an obstacle's face a runner put out from under it stands: its body's radius and a little.</summary>
    private const float ClearOfObstacle = 0.5f;
    private const float TiltLimit = 50f;
    private const float ThrowTime = 2.5f;
    private const float ThrowDelay = 1f;

    private static readonly Vector3[] ThrowPath = new Vector3[3];

    /// <summary>Makes a new piece with this look and puts it on top of the stack.</summary>
    public virtual void CollectFood(FoodVisualPoolData foodVisualPoolData)
    {
        Vector3 top = TopOfStack();
        Food piece = _foodPool.Get<Food>(top)!;
        piece.Init(_lastFood, LastFoodHeight, foodVisualPoolData, this);
        CollectFood(piece);
        GameEvents.Raise(GameEventKind.PickUp, top, this);
    }

    /// <summary>Puts an existing piece on top of the stack.</summary>
    public virtual void CollectFood(Food food)
    {
        Vector3 top = TopOfStack();
        Rigidbody body = food.Rigidbody;
        body.Position = top;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        food.Transform.Position = top;

        // The stack's world rotation, not its local one: a loose piece is a root object, and a local rotation
        // copied from the pivot would leave it turned against a turning runner and trip the tilt rule at once.
        food.Transform.Rotation = _lastFood.Transform.Rotation;
        _lastFood = body;
        food.SetActiveJoint(true);
        _allFood.Add(food);
    }

    /// <summary>The runner has been hit by <paramref name="punchedObject"/>.</summary>
    public virtual void Punch(SceneObject punchedObject)
    {
        if (_isFinished || _invulnerabilityToObject == punchedObject)
        {
            return;
        }

        _characterAnimationController.SetAnimation(CharacterAnimation.Punch);
        GameEvents.Raise(GameEventKind.Punch, Transform.Position + (MathX.Up * 1.4f), this);
        DropFood(_dropFoodAfterPunch);
        _invulnerabilityToObject = punchedObject;
        _invulnerabilityWaitToReset.Kill();
        _invulnerabilityWaitToReset = Tween.Delay(this, _timeInvulnerabilityToObject, static c => c._invulnerabilityToObject = null);
    }

    /// <summary>The runner dies; <paramref name="hole"/> tells a fall into a hole (or the mouse).</summary>
    public virtual void Death(bool hole)
    {
        if (!_isDead)
        {
            GameEvents.Raise(hole ? GameEventKind.Fall : GameEventKind.Death, Transform.Position + MathX.Up, this);
        }

        _isCanMovement = false;
        _isDead = true;
        _rigidbody.DetectCollisions = false;
        _rigidbody.IsKinematic = true;
        DropFood(_allFood.Count);
        _ragdollController.SetActiveRagdoll(true, hole ? Layers.NameToLayer("InHole") : SceneObject.Layer);
        if (_finishFoodCounter.SceneObject.ActiveSelf)
        {
            SetActiveFoodCounter(false);
        }
    }

    /// <summary>The runner crossed the finish: it turns to the mouse, shows its counter and throws its stack.</summary>
    public virtual void Finished()
    {
        _isCanMovement = false;
        _isFinished = true;

        Vector3 look = _throwFoodPoint.Position - Transform.Position;
        if (look.LengthSquared() > 1e-8f)
        {
            _finishTurn.Kill();
            _finishTurn = Transform.TweenRotation(MathX.ToEuler(MathX.LookRotation(look)), 0.5f, RotateMode.Shortest).SetEase(Ease.InOutSine);
        }

        SetActiveFoodCounter(true);
        _finishVelocity = MathX.Forward * FinishSpeed;
        StartFinishVelocityDecay();

        GameplayController controller = GameManager.Instance!.GameplayController;
        if (controller.IsFinished)
        {
            return;
        }

        controller.AddTackedFoodOnFinish(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_allFood));
        _throwDelay.Kill();
        _throwDelay = Tween.Delay(this, ThrowDelay, static c => c.FinishThrow());
    }

    /// <summary>Throws up to <paramref name="foodCount"/> pieces off the top, each along its own facing.</summary>
    public void DropFood(int foodCount)
    {
        for (int i = 0; i < foodCount && _allFood.Count > 0; i++)
        {
            Vector3 f = _allFood[^1].Transform.Forward;
            float x = f.X + GameRandom.Range(-0.3f, 0.3f);
            float y = f.Y + GameRandom.Range(0.2f, 0.4f);
            float z = f.Z + GameRandom.Range(0.1f, 0.2f);
            DropLastFood(new Vector3(x, y, z));
        }
    }

    /// <summary>Takes the top piece off and throws it with the given velocity change.</summary>
    public void DropLastFood(Vector3 velocity)
    {
        if (_allFood.Count == 0)
        {
            return;
        }

        Food p = _allFood[^1];
        p.SetActiveJoint(false);
        p.Transform.SetParent(null);
        p.Joint.ConnectedBody = null;
        Rigidbody body = p.Rigidbody;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Position = p.Transform.Position;
        body.Rotation = p.Transform.Rotation;
        body.AddForce(velocity, ForceMode.Impulse);
        float ax = GameRandom.Range(-40f, 40f);
        float ay = GameRandom.Range(-40f, 40f);
        float az = GameRandom.Range(-40f, 40f);
        body.AngularVelocity = new Vector3(ax, ay, az);
        _allFood.RemoveAt(_allFood.Count - 1);
        _lastFood = _allFood.Count > 0 ? _allFood[^1].Rigidbody : _foodPivotBody;
    }

    /// <summary>Shows or hides the counter above the runner with a short fade.</summary>
    public void SetActiveFoodCounter(bool active)
    {
        if (active)
        {
            _finishFoodCounter.SetInteger(_finishFoodCount);
            _finishFoodCounter.SceneObject.SetActive(true);
        }

        Tween.KillAll(_finishFoodCounter);
        Tween fade = _finishFoodCounter.TweenAlpha(active ? 1f : 0f, CounterFade);
        if (!active)
        {
            fade.OnComplete(_finishFoodCounter, static label => label.SceneObject.SetActive(false));
        }
    }

    /// <summary>One more of this runner's pieces reached the mouse.</summary>
    public void IncrementFoodCounterOnFinish()
    {
        _finishFoodCount++;
        _finishFoodCounter.SetInteger(_finishFoodCount);
        if (_counterHeight <= 0f)
        {
            _counterHeight = _finishFoodCounter.WorldHeight;
        }

        _counterPop.Kill();
        _counterPop = Tween.Float(this, 0f, 1f, CounterPopTime, static (c, p) => c._finishFoodCounter.WorldHeight = c._counterHeight * (1f + (CounterPop * MathF.Sin(MathF.PI * p))));
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        SceneObject other = collision.Transform.SceneObject;
        if (other.CompareTag("Food"))
        {
            PickUpLoose(collision);
            return;
        }

        if (other.CompareTag("Obstacle"))
        {
            Punch(other);
            _confusedEmotionParticle?.Play();
        }
        else if (other.CompareTag("Player"))
        {
            Vector3 away = Transform.Position - collision.Transform.Position;
            if (away.LengthSquared() > 1e-8f)
            {
                Vector3 push = Vector3.Normalize(away) * PushStrength;
                push.Y = Math.Clamp(push.Y, -1f, 1f);
                SetAdditionalVelocity(push);
            }

            Punch(other);
            _punchParticle?.Play();
            _punchEmotionParticle?.Play();
        }
    }

    protected override void OnCollisionStay(Collision collision)
    {
        PickUpLoose(collision);
        ShoveFromUnder(collision);
    }

    /// <summary>
    /// A moving obstacle coming down on the runner (a door shutting on it) would press it down through the floor: the
    /// runner is put back out from under it, on the side it came from, and knocked back a little.
    /// </summary>
    private void ShoveFromUnder(Collision collision)
    {
        Rigidbody? body = collision.Rigidbody;
        if (_isDead || body == null || !body.IsKinematic || !collision.SceneObject.CompareTag("Obstacle"))
        {
            return;
        }

        Vector3 position = _rigidbody.Position;
        float head = position.Y + UnderObstacleHeight;
        for (int i = 0; i < collision.ContactCount; i++)
        {
            if (collision.GetContact(i).Point.Y > head && collision.Collider.TryGetBounds(out Vector3 min, out Vector3 max))
            {
                bool cameFromFront = position.Z < (min.Z + max.Z) * 0.5f;
                position.Z = cameFromFront ? min.Z - ClearOfObstacle : max.Z + ClearOfObstacle;
                position.Y = MathF.Max(position.Y, 0f);
                _rigidbody.Position = position;
                SetAdditionalVelocity(new Vector3(0f, 0f, cameFromFront ? -PushStrength * 0.3f : PushStrength * 0.3f));
                return;
            }
        }
    }

    /// <summary>
    /// Touching a pickable loose piece takes it. The first touch counts as well as a lasting one: a runner that
    /// shoves a piece along never keeps a lasting contact with it, and would otherwise run through food for ever.
    /// </summary>
    private void PickUpLoose(Collision collision)
    {
        SceneObject other = collision.Transform.SceneObject;
        if (!other.CompareTag("Food") || !other.TryGetComponent(out Food food))
        {
            return;
        }

        // Contacts of one step come one by one: a piece another runner (or another of our colliders) took in the
        // same step is already carried.
        if (!food.IsCanPickUp || food.IsCarried || _isDead)
        {
            return;
        }

        food.Connect(_lastFood, LastFoodHeight, this);
        CollectFood(food);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        SceneObject obj = other.SceneObject;
        if (obj.CompareTag("PickUpFood"))
        {
            // A pick-up another runner took in the same step is already switched off.
            if (obj.TryGetComponent(out PickUpFood pickUp) && obj.ActiveInHierarchy && !_isDead)
            {
                if (pickUp.FoodVisualPoolData != null)
                {
                    CollectFood(pickUp.FoodVisualPoolData);
                }

                obj.SetActive(false);
                pickUp.Rest();
            }

            return;
        }

        if (obj.CompareTag("Coin"))
        {
            if (obj.TryGetComponent(out PickUpCoin coin) && !coin.IsCollected)
            {
                CountCoin(coin);
                coin.Collect();
            }
        }
        else if (obj.CompareTag("Obstacle"))
        {
            if (obj.TryGetComponent(out Obstacle obstacle) && obstacle.ObstacleType == ObstacleType.Hole && !_isDead)
            {
                DropFood(_allFood.Count);
                Death(true);
            }
        }
        else if (obj.CompareTag("Booster"))
        {
            if (obj.TryGetComponent(out Booster booster))
            {
                BoosterRampIn(booster);
            }
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag("Booster") && other.SceneObject.TryGetComponent(out Booster booster))
        {
            BoosterRampOut(booster);
        }
    }

    /// <summary>Counts a coin for the player and shows it on the gameplay page; rivals only take coins away.</summary>
    protected virtual void CountCoin(PickUpCoin coin)
    {
    }

    private Vector3 TopOfStack() => _lastFood.Transform.Position + (_lastFood.Transform.Up * LastFoodHeight);

    private void CheckStackTilt()
    {
        Quaternion pivot = _foodPivot.Rotation;
        for (int i = 0; i < _allFood.Count; i++)
        {
            if (MathX.Angle(pivot, _allFood[i].Transform.Rotation) > TiltLimit)
            {
                int drops = _allFood.Count - i;
                for (int k = 0; k < drops; k++)
                {
                    DropLastFood(Vector3.Zero);
                }

                return;
            }
        }
    }

    private void FinishThrow()
    {
        _characterAnimationController.ThrowFood();
        GameEvents.Raise(GameEventKind.Throw, _foodPivot.Position, this);
        _foodPivot.SetParent(null);
        Vector3 p = _foodPivot.Position;
        Vector3 t = _throwFoodPoint.Position;
        ThrowPath[0] = p + ((t - p) / 2f) + (MathX.Up * 4f);
        ThrowPath[1] = t;
        ThrowPath[2] = t + (MathX.Down * 30f);
        _throwPath = _foodPivot.TweenPath(ThrowPath, ThrowTime, PathType.CatmullRom, PathMode.Full3D, 10).SetEase(Ease.Linear);
    }
}
