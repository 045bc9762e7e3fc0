/*
 * Contract for evaluators that compute a number from expression text.
 */
namespace Calculator;

public interface IAlgorithm
{
    double Calculate(string expr);

    string GetAlgorithmName();
}
