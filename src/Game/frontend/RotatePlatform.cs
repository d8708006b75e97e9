using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Frontend;

/// <summary>
/// The garage's turntable: a spin on every enabling, and the pointer's sideways drag turns it. A press away
/// from the interface grabs it (stops the spin); the drag then turns it by torque.
/// </summary>
/// <remarks>Add it after the <see cref="Rigidbody"/> on the same object, so the body is enabled when the spin is given.</remarks>
public sealed class RotatePlatform : Component
{
    public const float SpinTorque = 50f;

    public bool dragging;

    /// <summary>Torque per unit of "Mouse X" per second.</summary>
    public float rotationSpeed;

    public Rigidbody? rb;

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    protected override void OnEnable() => rb?.AddTorque(Vector3.UnitY * SpinTorque, ForceMode.Force);

    protected override void Update()
    {
        if (rb is null)
        {
            return;
        }

        if (Input.GetPointerButtonDown(PointerButton.Left) && !PointerOverInterface())
        {
            rb.FreezeRotation = true;
        }

        if (Input.GetPointerButton(PointerButton.Left))
        {
            dragging = true;
            rb.FreezeRotation = false;
        }

        if (Input.GetPointerButtonUp(PointerButton.Left))
        {
            dragging = false;
        }

        if (dragging)
        {
            rb.AddTorque(-Vector3.UnitY * (Input.GetAxis(InputState.MouseXAxis) * rotationSpeed * Time.DeltaTime));
        }
    }

    private bool PointerOverInterface() => Runtime.TryGetService<UiSystem>()?.IsPointerOverElement ?? false;
}
