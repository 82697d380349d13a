namespace Korvane.Game;

/// <summary>
/// A vehicle that drives: the driver's input (x steering, y throttle, and the brake) is kept until the next
/// one arrives and handed to the drive train every frame on the host; the engine runs while anybody sits in
/// the car. The car's own audio source is its engine.
/// </summary>
public class Car : Vehicle
{
    /// <summary>The drive train on the same object, taken when first active.</summary>
    public CarControl? car;

    /// <summary>The last driving input: x steering, y throttle.</summary>
    public Vector2 inputTemp;

    /// <summary>The last brake input.</summary>
    public bool brakeTemp;

    protected override void OnStart()
    {
        base.OnStart();
        car = GetComponent<CarControl>();
        Audiosource = GetComponent<AudioSource>();
    }

    public override void Drive(Vector2 input, bool brake)
    {
        inputTemp = input;
        brakeTemp = brake;
        incontrol = input.X != 0 || input.Y != 0 || brake;
    }

    protected override void OnUpdate()
    {
        if (Decides)
        {
            if (incontrol && car is not null)
            {
                car.Controller(inputTemp, brakeTemp);
            }

            car?.StartEngine(hasDriver);
        }

        UpdateFunction();
    }
}
