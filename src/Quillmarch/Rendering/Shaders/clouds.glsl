VARYING vec3 vColor;

#ifdef VERTEX
uniform vec4 uCloud;

void main() {
    vec3 position, normal;
    pose(position, normal);
    gl_Position = uViewProjection * vec4(position, 1.0);
    float height = normalize(position - uEye).y;
    float lit = clamp(0.55 + 0.25 * dot(normal, uToSun) + 0.45 * normal.y, 0.0, 1.0);
    vec3 cloud = uCloud.rgb * mix(mix(uHorizon.rgb, uZenith.rgb, 0.08), mix(uSunColor.rgb, vec3(1.0), 0.7) * 0.95, lit);
    vColor = mix(skyColor(height), cloud, min(0.4 + height * 3.0, 0.92) * uCloud.a);
}
#else
void main() {
    oColor = vec4(vColor, 1.0);
}
#endif
