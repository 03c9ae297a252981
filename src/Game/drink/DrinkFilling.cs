using System.Numerics;
using R3;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Reactive;
using Vessoria.Engine.Rendering;

namespace Vessoria.Gameplay;

public sealed partial class Drink
{
    /// <summary>Starts a pour from the beginning of the pouring sound; nothing while one is running.</summary>
    public void Fill()
    {
        if (isFilling.Value) return;
        isFilling.Value = true;
        var length = inAudioSource.clip?.length ?? 0f;
        // A missing or empty pouring sound still gives a 3 s pour, as the fill rate assumes.
        timer = MathF.Ceiling(length > 0 ? length : SilentPourSeconds);
        inAudioSource.Play();
        inAudioSource.time = 0;
        CheckThings();
    }

    /// <summary>The per-frame life of the glass: filling, outflow, emptiness and the refill.</summary>
    public void Filling()
    {
        var dt = Time.deltaTime;
        if (isFilling.Value)
        {
            if (timer < 0 || relativeSpace > FullLevel)
            {
                inAudioSource.Stop();
                isFilling.Value = false;
                if (bubblesSound != null) FizzCheck();
            }
            else
            {
                timer -= dt;
                relativeSpace += dt * fillRate;
                if (bubblesSound != null && !inAudioSource.isPlaying) FizzCheck();
            }
            isEmpty = false;
        }
        else if (relativeSpace < EmptyLevel && !isEmpty)
        {
            isEmpty = true;
        }

        if (bandwidth > 0 && space > 0)
        {
            relativeSpace = MathF.Max(0, relativeSpace - (0.8f * bandwidth + 0.2f) * outflowRate * dt);
            if (!outAudioSource.isPlaying)
            {
                // A paused running-out sound carries on where it stopped.
                if (outAudioSource.IsPaused) outAudioSource.UnPause();
                else outAudioSource.Play();
            }
        }
        else if (outAudioSource.isPlaying)
        {
            outAudioSource.Pause();
        }
        SipStep(dt);

        // The shake hint shows exactly while the glass is empty (setting the same state does nothing).
        GameUI.Instance?.shakeText?.gameObject.SetActive(isEmpty);

        if (isEmpty)
        {
            RewardStep();
            if (isShaked) Fill();
            if (Input.GetKeyDown(Key.F)) Fill();
        }
        else
        {
            PresenceStep();
        }
    }

    void FizzCheck()
    {
        if (!shakeAudioSource.isPlaying && relativeSpace > FizzLevel) shakeAudioSource.Play();
    }

    void SetUpShakeFilter()
    {
        lowPassFilterFactor = accelerometerUpdateInterval / lowPassKernelWidthInSeconds;
        shakeDetectionThreshold *= shakeDetectionThreshold;
        lowPassValue = Input.acceleration;
    }

    /// <summary>Detects a jolt of at least 2 g against a slowly following copy of the reading.</summary>
    public void UpdateShaking()
    {
        acceleration = Input.acceleration;
        lowPassValue = Mathf.LerpUnclamped(lowPassValue, acceleration, Mathf.Clamp01(lowPassFilterFactor));
        deltaAcceleration = acceleration - lowPassValue;
        isShaked = deltaAcceleration.LengthSquared() >= shakeDetectionThreshold;
        if (isShaked && !shakeAudioSource.isPlaying && relativeSpace > ShakeSoundLevel) shakeAudioSource.Play();
    }

    void SetUpBubbleBursts()
    {
        var line = gameObject.Child("DrinkLine");
        var bubbles = line?.Child("Bubbles");
        var emitter = bubbles?.GetComponent<ParticleEmitter>();
        if (emitter == null) return;
        // One timer serves every pour: each start of a pour sets it going from that moment and its end stops it,
        // so a refill builds nothing new.
        var whileFilling = new Subject<Unit>().AddTo(this);
        var timer = Runtime.Clock.CreateTimer(
            static s => ((Subject<Unit>)s!).OnNext(Unit.Default), whileFilling, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan).AddTo(this);
        isFilling.Subscribe(timer, static (filling, t) =>
        {
            var every = filling ? TimeSpan.FromMilliseconds(BurstIntervalMs) : Timeout.InfiniteTimeSpan;
            t.Change(every, every);
        }).AddTo(this);
        Observable.Merge(popFruitHanddler.drop, whileFilling).Subscribe(emitter, static (_, e) => e.Play()).AddTo(this);
    }
}
