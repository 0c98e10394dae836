/*
 * Shows a mood by swapping the face mesh's main texture for the entry of PetFaces.All at the
 * expression's number. SetMood stores the mood and shows it at once; Update blinks only under
 * Happy or Love, then restores the stored mood.
 */
using Engine;
using Engine.Rendering;
using Pavo;

namespace Kestrova;

/// <summary>A person's painted face: shows the expression of its mood and blinks now and then while content.</summary>
public sealed class ClientFace : Behaviour
{
    public MeshRenderer? faceMesh;
    private PetFaces.Expression _mood = PetFaces.Expression.Happy;
    private float _untilBlink = 2.5f, _blinkLeft;

    public PetFaces.Expression Mood => _mood;

    public void SetMood(PetFaces.Expression mood)
    {
        _mood = mood;
        _blinkLeft = 0f;
        Show(mood);
    }

    protected override void Start() => Show(_mood);

    protected override void Update()
    {
        if (_mood is not (PetFaces.Expression.Happy or PetFaces.Expression.Love)) return;
        float dt = Time.DeltaTime;
        if (_blinkLeft > 0f)
        {
            _blinkLeft -= dt;
            if (_blinkLeft <= 0f) Show(_mood);
            return;
        }
        _untilBlink -= dt;
        if (_untilBlink > 0f) return;
        // The new wait counts down only once the 0.14 s blink is over, so a draw of 2.2 puts blink
        // starts at least 2.34 s apart.
        _untilBlink = Runtime.Current.Random.Range(2.2f, 4.5f);
        _blinkLeft = 0.14f;
        Show(PetFaces.Expression.Blink);
    }

    private void Show(PetFaces.Expression e)
    {
        if (faceMesh == null) return;
        var all = PetFaces.All;
        int i = (int)e;
        if (i < all.Length) faceMesh.Material.MainTexture = all[i];
    }
}
