using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// The six delivery jobs. Each start method shows what its job needs (the job vehicle or the shared
/// trailer, the goods, the destination) and each delivery method hides them and pays the job's
/// value into <see cref="DataGame.Result"/>. The active flags of those objects are the only record
/// of which jobs run: nothing checks that a job was started before it is delivered.
/// </summary>
/// <remarks>
/// The trailer jobs start only while <see cref="CarroEstacionado"/> is not 0; otherwise they show
/// the park prompt. The flag is set to 1 every frame, so it is 0 only before the first frame and
/// between a trailer delivery and the next frame.
/// </remarks>
public sealed class Trabalho : ScriptComponent
{
    public SceneObject? Carretinha;
    public SceneObject? Mochila;
    public SceneObject? CarroCorreios;
    public SceneObject? MotoEntrega;
    public SceneObject? PointCorreios;
    public SceneObject? PointEntregador;
    public SceneObject? PointCarretinha1;
    public SceneObject? PointCarretinha2;
    public SceneObject? PointCarretinha3;
    public SceneObject? PointCarretinha4;
    public SceneObject? Carga2;
    public SceneObject? Carga3;
    public SceneObject? Carga4;
    public SceneObject? Carga5;
    public SceneObject? Carga6;
    public float ValorCorreios;
    public float ValorEntregador;
    public float ValorCarretinha1;
    public float ValorCarretinha2;
    public float ValorCarretinha3;
    public float ValorCarretinha4;
    public float CarroEstacionado;
    public SceneObject? EstacioneVeiculo;

    protected override void Update() => CarroEstacionado = 1f;

    public void VeiculoEstacionado() => CarroEstacionado = 1f;

    // --- Post-office car.
    public void EntregaCarroCorreiosV()
    {
        Show(CarroCorreios);
        Show(PointCorreios);
    }

    public void EntregarCarroCorreiosV()
    {
        Hide(CarroCorreios);
        Hide(PointCorreios);
        DataGame.Result += ValorCorreios;
    }

    // --- Delivery motorbike. Its goods stay where they are on delivery.
    public void EntregaEntregadorV()
    {
        Hide(EstacioneVeiculo);
        Show(Mochila);
        Show(MotoEntrega);
        Show(PointEntregador);
        Show(Carga2);
    }

    public void EntregarEntregadorV()
    {
        Hide(Mochila);
        Hide(MotoEntrega);
        Hide(PointEntregador);
        DataGame.Result += ValorEntregador;
    }

    // --- The four trailer jobs.
    public void EntregaCarretinha1V() => StartTrailerJob(PointCarretinha1, Carga3);

    public void EntregarCarretinha1V()
    {
        Hide(Carretinha);
        Hide(PointCarretinha1);
        Hide(Carga3);
        FinishTrailerJob(ValorCarretinha1);
    }

    public void EntregaCarretinha2V() => StartTrailerJob(PointCarretinha2, Carga4);

    public void EntregarCarretinha2V()
    {
        Hide(Carretinha);
        Hide(PointCarretinha2);
        Hide(Carga4);
        FinishTrailerJob(ValorCarretinha2);
    }

    public void EntregaCarretinha3V() => StartTrailerJob(PointCarretinha3, Carga5);

    public void EntregarCarretinha3V()
    {
        Hide(Carretinha);
        Hide(Carga5);
        Hide(PointCarretinha3);
        FinishTrailerJob(ValorCarretinha3);
    }

    public void EntregaCarretinha4V() => StartTrailerJob(PointCarretinha4, Carga6);

    public void EntregarCarretinha4V()
    {
        Hide(Carretinha);
        Hide(Carga6);
        Hide(PointCarretinha4);
        FinishTrailerJob(ValorCarretinha4);
    }

    private void StartTrailerJob(SceneObject? point, SceneObject? goods)
    {
        if (CarroEstacionado == 0f)
        {
            Show(EstacioneVeiculo);
            return;
        }
        Hide(EstacioneVeiculo);
        Show(Carretinha);
        Show(point);
        Show(goods);
    }

    private void FinishTrailerJob(float pay)
    {
        DataGame.Result += pay;
        CarroEstacionado = 0f;
    }

    // A missing object ends the call there, as any missing reference does.
    private static void Show(SceneObject? target) => target!.SetActive(true);

    private static void Hide(SceneObject? target) => target!.SetActive(false);
}
